using Touchline.Game.Match;
using Touchline.Soak;

namespace Touchline.Game.Tests;

/// <summary>
/// The soak's person-like user: a quick match on the easiest level and on the rules' own reaches
/// full time with nothing the referee objects to, and its recorded input plays the same match
/// again (the user's choices depend only on what it saw and its seed).
/// </summary>
public sealed class PersonSoakTests
{
    [Theory]
    [InlineData(SoakUserKind.Person, 3)] // Beginner
    [InlineData(SoakUserKind.Person, 0)] // Normal
    [InlineData(SoakUserKind.QuickHands, 2)] // Hard
    public void A_quick_match_of_the_person_like_user_is_clean_and_plays_again_the_same(SoakUserKind user, int difficulty)
    {
        var rules = SoakRules.ForCurrentGame();
        var played = SoakMatch.Play(11, user, rules, quickHalves: true, difficulty: difficulty);
        Assert.True(played.ReachedFullTime && played.Clean, played.Describe());
        Assert.Equal(difficulty, played.Script.Difficulty);
        var script = SoakScript.Read(played.Script.Write());
        Assert.Equal(difficulty, script.Difficulty);
        var again = SoakMatch.Replay(script, rules);
        Assert.Equal((played.Frames, played.Restarts.UserGoals, played.Restarts.ComputerGoals), (again.Frames, again.Restarts.UserGoals, again.Restarts.ComputerGoals));
        Assert.Equal(Difficulty.ByStored(difficulty), Difficulty.Current);
    }
}
