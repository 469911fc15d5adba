using Touchline.Platform;

namespace Touchline.Game;

/// <summary>Every moment at which the game shows or hides an ad, numbered as the table of ad placements lists them.</summary>
public enum AdPlacement
{
    /// <summary>Interstitial: the main menu opens, right after its music is started.</summary>
    MainMenuOpened = 1,
    /// <summary>Rewarded ad: the main menu's watch-ad button.</summary>
    WatchAd = 2,
    /// <summary>Hide the banner: after <c>Play</c> asked for the first team selection.</summary>
    Play = 3,
    /// <summary>Interstitial: after <c>KickOff</c> saved the store and asked for the match.</summary>
    KickOff = 4,
    /// <summary>Interstitial (or banner and interstitial): first of all in the main-menu sequence.</summary>
    MainMenu = 5,
    /// <summary>Hide the banner: the main-menu sequence, just before it asks for the cup bracket.</summary>
    MainMenuToCup = 6,
    /// <summary>Hide the banner: after <c>PlaySecondHalf</c> asked for the next scene.</summary>
    PlaySecondHalf = 7,
    /// <summary>Interstitial: last in <c>Replay</c>, after the scene request and the volume.</summary>
    Replay = 8,
    /// <summary>Interstitial: <c>YES_QUIT</c>, before the game quits.</summary>
    YesQuit = 9,
    /// <summary>Hide the banner: <c>Resume</c>, before the pause flag is cleared.</summary>
    Resume = 10,
    /// <summary>Interstitial: <c>Pause</c>, after the pause flag is set (not when pausing is blocked).</summary>
    Pause = 11,
    /// <summary>Banner: the back key in the first team selection, after the main menu was asked for.</summary>
    BackFromFirstSelection = 12,
}

/// <summary>
/// The one place the game's components reach the ads through (it sits at the root so that the
/// menus, the buttons and the match can all name it). Until an ad back-end has come to life
/// <see cref="Handler"/> is empty and every placement does nothing; the ad wrappers set it when they
/// come to life, and it decides there, from the stored "AdsUsed" read as the placement fires, which
/// back-end serves.
/// </summary>
public static class AdPlacements
{
    public static Action<AdPlacement, GameRuntime>? Handler;

    static AdPlacements() => ProcessState.Register(static () => Handler = null);

    public static void Fire(AdPlacement placement, GameRuntime runtime) => Handler?.Invoke(placement, runtime);
}
