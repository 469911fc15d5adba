using Touchline.Game.Match;

namespace Touchline.Game.Tests;

public class AttackDirectionTests
{
    /// <summary>
    /// Once a half is over the labels go: behind the half-time dialog they would still say the
    /// first half's way, which the second half turns round.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_labels_are_gone_when_the_half_is_over(bool firstHalf)
    {
        using var run = new MatchRun(quickHalf: true);
        run.Manager.IsFirstHalf = firstHalf;
        run.OpenMatch();
        run.Host.RunFrames(3);
        var hint = run.Get<AttackDirections>();
        Assert.True(hint.Showing, "the labels are not up while the kick-off waits");
        Assert.True(run.TextOf("AttackRight").Enabled);

        run.Manager.IsGameReady = true;
        run.Manager.GameTime = InitGame.HalfLength;
        run.Host.RunFrames(5);
        Assert.True(firstHalf ? InitGame.halfComplete : InitGame.matchcomplete);
        Assert.True(run.Object(firstHalf ? "HalfTimeDialog" : "MatchEndDialog").ActiveSelf);
        Assert.False(hint.Showing);
        Assert.False(run.TextOf("AttackLeft").Enabled);
        Assert.False(run.TextOf("AttackRight").Enabled);
        run.Host.RunFrames(60);
        Assert.False(run.TextOf("AttackRight").Enabled);
    }
}
