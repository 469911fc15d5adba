/*
 * Checks the state that lives as long as the process: the shared GameManager, the static flags of
 * several classes, and ProcessState.Reset, which restores them. Statics outlast a single test, so
 * the start values are read only after a Reset. The stored key names for cup matches are checked
 * too, and they depend on nothing but the match number.
 */
using Touchline.Game.Ai;
using Touchline.Game.Frontend;
using Touchline.Game.Match;
using Touchline.Game.Team;

namespace Touchline.Game.Tests;

public class SharedStateTests
{
    [Fact]
    public void The_match_state_is_one_object_with_its_start_values()
    {
        ProcessState.Reset();
        var a = GameManager.SharedObject();
        var b = GameManager.SharedObject();
        Assert.Same(a, b);
        a.playerTeamGoals = 3;
        Assert.Equal(3, b.playerTeamGoals);
        Assert.True(a.IsGameReady);
        Assert.True(a.IsFirstHalf);
        Assert.Equal("PlayerTeam", a.playerTeamName);
        Assert.Equal("OTM", a.opponentTeamShortName);
    }

    [Fact]
    public void Reset_puts_every_process_wide_value_back()
    {
        // Kept to show that Reset replaces the shared object, so a reference held across a Reset
        // no longer points at the current match state.
        var before = GameManager.SharedObject();
        // Each value below is moved away from its start value first; otherwise the asserts after
        // Reset could pass even if Reset left it alone.
        InitGame.halfComplete = InitGame.matchcomplete = true;
        Player.noControls = true;
        Player.ballGetableDistance = 2.5f;
        PauseController.isPaused = true;
        PlayerPosition.PlayerTurn = false;
        AI_DefenderScript.Position1Available = AI_DefenderScript.Position2Available = AI_DefenderScript.Position3Available = false;
        AI_MidfielderScript.Position1Available = AI_MidfielderScript.Position4Available = false;
        AI_Striker.Position2Available = AI_Striker.Position3Available = false;
        AudioManager.isMusicOn = AudioManager.isSFXOn = true;

        ProcessState.Reset();

        Assert.NotSame(before, GameManager.SharedObject());
        Assert.False(InitGame.halfComplete || InitGame.matchcomplete || Player.noControls || PauseController.isPaused);
        Assert.Equal(0.5f, Player.ballGetableDistance);
        Assert.True(PlayerPosition.PlayerTurn);
        Assert.True(AI_DefenderScript.Position1Available && AI_DefenderScript.Position2Available && AI_DefenderScript.Position3Available);
        Assert.True(AI_MidfielderScript.Position1Available && AI_MidfielderScript.Position4Available);
        Assert.True(AI_Striker.Position2Available && AI_Striker.Position3Available);
        Assert.False(AudioManager.isMusicOn || AudioManager.isSFXOn);
        Assert.Null(AudioManager.LiveForTests);
    }

    /// <summary>
    /// The number goes into the key without padding, so one and two digits both occur: 7 gives
    /// match7score1 and 12 gives match12score1.
    /// </summary>
    [Theory]
    [InlineData(1, "match1TeamIndex", "match1score1", "match1score2")]
    [InlineData(7, "match7TeamIndex", "match7score1", "match7score2")]
    [InlineData(12, "match12TeamIndex", "match12score1", "match12score2")]
    public void Cup_keys_are_composed_from_the_match_number(int match, string team, string score1, string score2)
    {
        Assert.Equal(team, StoredKeys.MatchTeamIndex(match));
        Assert.Equal(score1, StoredKeys.MatchScore1(match));
        Assert.Equal(score2, StoredKeys.MatchScore2(match));
    }
}
