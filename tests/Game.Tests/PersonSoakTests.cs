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

    /// <summary>
    /// Quick matches of the person-like user in which the referee once objected: a player took the
    /// ball out of the net before its goal counted (Beginner 189, Easy 179), a refused catch left the
    /// ball on the line beside the goal and play stood stopped (Hard 145), a ball that went in by a
    /// post lay in the side netting (Beginner 176), a user's corner struck back over the line gave
    /// another corner its taker would not take (Normal 5, normal halves), a computer player's shot
    /// wound up before the computer's keeper caught the ball struck it out of the hand (Normal 12,
    /// normal halves).
    /// </summary>
    [Theory]
    [InlineData(189, 3)]
    [InlineData(179, 1)]
    [InlineData(145, 2)]
    [InlineData(176, 3)]
    [InlineData(5, 0, false)]
    [InlineData(12, 0, false)]
    public void Matches_of_the_person_like_user_that_once_found_a_fault_are_clean(int seed, int difficulty, bool quick = true)
    {
        var played = SoakMatch.Play(seed, SoakUserKind.Person, SoakRules.ForCurrentGame(), quickHalves: quick, difficulty: difficulty);
        Assert.True(played.ReachedFullTime && played.Clean, played.Describe());
    }

    /// <summary>
    /// A quick match of the mixed soak's scripted user in which the referee once objected: a user
    /// player on the goal line, facing out, took a ball still rolling on the pitch, and its first
    /// carry put the ball two metres on, over the line, in one frame (18160).
    /// </summary>
    [Theory]
    [InlineData(18160, SoakUserKind.Scripted)]
    public void Matches_of_the_soaks_other_users_that_once_found_a_fault_are_clean(int seed, SoakUserKind user)
    {
        var played = SoakMatch.Play(seed, user, SoakRules.ForCurrentGame());
        Assert.True(played.ReachedFullTime && played.Clean, played.Describe());
    }

    /// <summary>A handful of quick matches of the person-like user on the easiest level and on the rules' own, all clean.</summary>
    [Theory]
    [InlineData(3)] // Beginner
    [InlineData(0)] // Normal
    public void A_few_quick_matches_of_the_person_like_user_are_clean(int difficulty)
    {
        var rules = SoakRules.ForCurrentGame();
        var unclean = new List<string>();
        for (int seed = 1; seed <= 6; seed++)
        {
            var played = SoakMatch.Play(seed, SoakUserKind.Person, rules, quickHalves: true, difficulty: difficulty);
            if (!played.ReachedFullTime || !played.Clean) unclean.Add(played.Describe());
        }
        Assert.Empty(unclean);
    }
}
