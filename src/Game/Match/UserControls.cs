namespace Touchline.Game.Match;

/// <summary>Whether the user's players take input: the clock switches them off once a half is over.</summary>
public static class UserControls
{
    /// <summary>The user's players take no input and only stand.</summary>
    public static bool noControls = false;

    static UserControls() => ProcessState.Register(ResetStatics);

    private static void ResetStatics() => noControls = false;
}
