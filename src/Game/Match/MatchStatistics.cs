namespace Touchline.Game.Match;

/// <summary>One side's numbers of the match so far.</summary>
public sealed class SideStatistics
{
    /// <summary>The goals whose minutes are listed; further goals are counted but not listed.</summary>
    public const int ListedGoals = 24;

    public float possessionSeconds;
    public int shots;
    public int shotsOnTarget;
    public int passesCompleted;
    public int corners;
    public int throwIns;
    public int goalKicks;
    /// <summary>Shots of the other side this side's keeper stopped.</summary>
    public int saves;
    public int goals;
    /// <summary>The minute of each listed goal (1 to 90), in the order they were scored.</summary>
    public readonly int[] goalMinutes = new int[ListedGoals];

    public void Clear()
    {
        possessionSeconds = 0f;
        shots = shotsOnTarget = passesCompleted = corners = throwIns = goalKicks = saves = goals = 0;
        Array.Clear(goalMinutes);
    }

    public void AddGoal(int minute)
    {
        if (goals < ListedGoals) goalMinutes[goals] = minute;
        goals++;
    }
}

/// <summary>
/// The numbers of the match being played (or just finished), for both sides. They live for the
/// whole run beside the match state, so they carry over the second half's scene load; a new match
/// (the first half's match scene) starts them again from nothing. Only the match's observer writes
/// them; <see cref="Version"/> grows with every change, so a display rebuilds its text only then.
/// </summary>
public static class MatchStatistics
{
    public static readonly SideStatistics User = new();
    public static readonly SideStatistics Computer = new();

    public static int Version { get; private set; }

    static MatchStatistics() => ProcessState.Register(Reset);

    public static SideStatistics Of(bool user) => user ? User : Computer;

    public static void Reset()
    {
        User.Clear();
        Computer.Clear();
        Version++;
    }

    public static void Changed() => Version++;

    /// <summary>A side's share of the possession in whole percent; the two shares add up to 100 (50 each before anybody had the ball).</summary>
    public static int PossessionShare(bool user)
    {
        float total = User.possessionSeconds + Computer.possessionSeconds;
        if (total <= 0f) return 50;
        int userShare = (int)MathF.Round(100f * User.possessionSeconds / total);
        return user ? userShare : 100 - userShare;
    }

    /// <summary>The match minute (1 to 90) of a clock reading in a half, counted as the clock shows it.</summary>
    public static int Minute(int gameTime, bool firstHalf)
    {
        int inHalf = Math.Clamp(gameTime / 60 + 1, 1, InitGame.HalfLength / 60);
        return firstHalf ? inHalf : InitGame.HalfLength / 60 + inHalf;
    }
}
