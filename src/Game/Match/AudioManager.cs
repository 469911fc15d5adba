/*
 * Plays the game's cues and music from audio sources on one object that outlives scene loads.
 * Start reads the two stored switches, then either claims the static slot or, if a live manager
 * already holds it, destroys its own object, and schedules the main menu load. The static play and
 * stop methods reach the sources through Live, so they do nothing before that claim. The switches
 * are checked when a sound is asked for, and Save writes them back to the settings.
 */
using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>
/// The one way the game plays its cues and its music. Lives on an object of the start-up scene
/// that survives every later load; the class-level operations do nothing while no manager lives.
/// </summary>
public sealed class AudioManager : Component
{
    public AudioSource? backgroundMusic;
    public AudioSource? footballKicked;
    public AudioSource? pauseWhistle;
    public AudioSource? resumeWhistle;
    public AudioSource? restartWhistle;
    public AudioSource? onGoal;
    public AudioSource? onMiss;
    public AudioSource? onMatchStart;

    /// <summary>
    /// Can outlast the object it points to, so read it through Live, which checks both the
    /// component and its object.
    /// </summary>
    private static AudioManager? au;
    public static bool isMusicOn = false;
    public static bool isSFXOn = false;

    private const float MainMenuDelay = 2f;
    private const string MainMenuScene = SceneNames.MainMenu;

    static AudioManager() => ProcessState.Register(ResetStatics);

    private static void ResetStatics()
    {
        au = null;
        isMusicOn = false;
        isSFXOn = false;
    }

    /// <summary>The live manager, or null when none was started or its object is gone.</summary>
    private static AudioManager? Live
    {
        get
        {
            var manager = au;
            if (manager == null || manager.IsDestroyed || manager.GameObject.IsDestroyed) return null;
            return manager;
        }
    }

    internal static AudioManager? LiveForTests => Live;

    protected override void Start()
    {
        // Runs before the duplicate check, so a second manager also reloads both switches,
        // replacing changes not yet stored by Save.
        ReadSwitches();
        if (Live == null)
        {
            Runtime.KeepAcrossLoads(GameObject);
            au = this;
        }
        else
        {
            Destroy(GameObject);
        }
        Invoke(LoadMainMenu, MainMenuDelay);
    }

    private void ReadSwitches()
    {
        var store = Settings;
        // The jtsounds key marks that the switches were stored before. Without it both are turned
        // on and stored, along with the mark.
        if (StoredKeys.IsOne(store.GetInt(StoredKeys.jtsounds)))
        {
            isMusicOn = StoredKeys.IsOne(store.GetInt(StoredKeys.isMusicOn));
            isSFXOn = StoredKeys.IsOne(store.GetInt(StoredKeys.isSFXOn));
            return;
        }
        store.SetInt(StoredKeys.jtsounds, StoredKeys.True);
        store.SetInt(StoredKeys.isMusicOn, StoredKeys.True);
        store.SetInt(StoredKeys.isSFXOn, StoredKeys.True);
        store.Save();
        isMusicOn = true;
        isSFXOn = true;
    }

    public void LoadMainMenu() => Scenes.Load(MainMenuScene);

    public static void PlayKickSound() => PlayEffect(Live?.footballKicked);
    public static void PlayResumeWhistle() => PlayEffect(Live?.resumeWhistle);
    public static void PlayRestartWhistle() => PlayEffect(Live?.restartWhistle);
    public static void PlayPauseWhistle() => PlayEffect(Live?.pauseWhistle);
    public static void PlayOnGoalRoar() => PlayEffect(Live?.onGoal);
    public static void PlayAudienceSound() => PlayEffect(Live?.onMatchStart);
    public static void StopAudienceSound() => Live?.onMatchStart?.Stop();
    public static void PlayOnMissRoar() => PlayEffect(Live?.onMiss);

    public static void PlayBackgroundMusic()
    {
        if (!isMusicOn) return;
        var music = Live?.backgroundMusic;
        // Music already playing is left alone, so a repeated call does not start it again.
        if (music != null && !music.IsPlaying) music.Play();
    }

    /// <summary>
    /// Does not look at isMusicOn, so the music can still be stopped after the switch has been
    /// turned off.
    /// </summary>
    public static void StopBackgroundMusic() => Live?.backgroundMusic?.Stop();

    /// <summary>Stores both switches and makes them durable at once.</summary>
    public static void Save()
    {
        var manager = Live;
        if (manager == null) return;
        var store = manager.Settings;
        store.SetInt(StoredKeys.isMusicOn, StoredKeys.FromBool(isMusicOn));
        store.SetInt(StoredKeys.isSFXOn, StoredKeys.FromBool(isSFXOn));
        store.Save();
    }

    private static void PlayEffect(AudioSource? source)
    {
        // Only the start of a cue is gated; turning the switch off does not stop one already
        // playing.
        if (isSFXOn) source?.Play();
    }
}
