using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>
/// Runs one half: prepares the shared state when the match scene is created, counts the clock
/// while play is live and stops play when the half has run out. It sits on the object the match
/// camera hangs from, and turns that object to the side the camera watches in each half.
/// </summary>
/// <remarks>
/// Once the half is over this component writes time scale 0 (and, at full time, master volume 0)
/// on every frame, while <see cref="PauseController"/> writes 1 on every unpaused frame. Both run
/// in the frame phase, in creation order, and the last write of a frame holds: the match scene
/// therefore creates this component after the pause controller, so the freeze holds.
/// </remarks>
public sealed class InitGame : Component
{
    public AudioClip? timeOverSound;
    public static bool halfComplete = false;
    public static bool matchcomplete = false;
    public float matchTimeStep;
    public bool quickHalf;
    public float lasTime;
    /// <summary>The desktop's match length in between the rules' two: game seconds per clock step; 0 keeps the rules' step.</summary>
    public float desktopClockStep;

    /// <summary>Game seconds per clock step, indexed by quickHalf (true first).</summary>
    private static readonly float[] matchTimeSteps = { 0.0025f, 0.1f };
    public const int HalfLength = 2700;
    public static readonly Vector3 RigPosition = new(-45.39893f, 4.642409f, 14.2863f);
    private const float RigPitchRadians = 0.44768742f;
    private const float SecondHalfYawRadians = MathF.PI;

    private bool halfOverAnnounced;
    private IGoalDue[] goalsDue = Array.Empty<IGoalDue>();

    static InitGame() => ProcessState.Register(ResetStatics);

    private static void ResetStatics()
    {
        halfComplete = false;
        matchcomplete = false;
    }

    protected override void Awake()
    {
        halfComplete = false;
        matchcomplete = false;
        UserControls.noControls = false;
        AudioManager.PlayAudienceSound();
        matchTimeStep = desktopClockStep > 0f ? desktopClockStep : matchTimeSteps[quickHalf ? 0 : 1];

        var manager = GameManager.SharedObject();
        manager.GameTime = 0;
        manager.IsGameReady = false;
        manager.OpponentMadeFoul = false;
        manager.PlayerMadeFoul = false;
        if (manager.IsFirstHalf)
        {
            manager.playerTeamGoals = 0;
            manager.opponentTeamGoals = 0;
        }

        float yaw = manager.IsFirstHalf ? 0f : SecondHalfYawRadians;
        Transform.Position = RigPosition;
        Transform.Rotation = Rotations.Euler(RigPitchRadians * Rotations.Rad2Deg, yaw * Rotations.Rad2Deg, 0f);
        lasTime = Time.Time;
        AudioManager.StopBackgroundMusic();
    }

    protected override void Start()
    {
        var found = new List<IGoalDue>();
        Runtime.FindComponents(found);
        goalsDue = found.ToArray();
    }

    protected override void Update()
    {
        // A button has already asked for the next scene (the menu, a replay, the second half):
        // the half is being left, and freezing it again now would carry the stop, the silence
        // and the finished flags into the scene that follows.
        if (Scenes.PendingLoad != null) return;
        var manager = GameManager.SharedObject();
        if (Time.Time - lasTime >= matchTimeStep && manager.IsGameReady)
        {
            manager.GameTime++;
            lasTime = Time.Time;
        }
        if (manager.GameTime <= HalfLength) return;
        EndHalf(manager);
    }

    /// <summary>
    /// Repeated on every frame after the half has run out, so the stopped state is re-applied each
    /// frame. The whistle, the time-over clip and the stored "lost" happen on the first of those
    /// frames only: replaying them every frame would restart the whistle sixty times a second,
    /// pile up one-shots and rewrite the settings file on every frame.
    /// </summary>
    private void EndHalf(GameManager manager)
    {
        bool first = !halfOverAnnounced;
        halfOverAnnounced = true;
        // A ball already in a goal is a goal: its count is made before the half closes.
        if (first) foreach (var goal in goalsDue) goal.CountNow();
        UserControls.noControls = true;
        manager.IsGameReady = false;
        if (first) AudioManager.PlayPauseWhistle();
        if (manager.IsFirstHalf)
        {
            if (first)
            {
                Settings.SetInt(StoredKeys.lost, 0);
                Settings.Save();
            }
            Time.TimeScale = 0f;
            halfComplete = true;
            if (first) Audio.PlayClipAtPoint(timeOverSound, Transform.Position);
        }
        else
        {
            matchcomplete = true;
            Time.TimeScale = 0f;
            if (first) Audio.PlayClipAtPoint(timeOverSound, Transform.Position);
            if (AudioManager.isSFXOn) Audio.MasterVolume = 0f;
            if (first) Runtime.Host.Get<IFullTimeListener>()?.FullTime();
        }
    }

    protected override void OnDestroy()
    {
        AudioManager.StopAudienceSound();
        AudioManager.PlayBackgroundMusic();
    }
}
