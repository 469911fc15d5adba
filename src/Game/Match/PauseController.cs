using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>
/// Pauses and resumes the match with the back key: silent at once, stopped 0.8 s of game time later.
/// Its object is in view while paused and out of view otherwise.
/// </summary>
/// <remarks>
/// One stop is scheduled per pause, and a stop still waiting when play resumes is called off: calls
/// piled up on every paused frame would fall due one after another after the resume and freeze
/// every other frame for most of a second.
/// </remarks>
public sealed class PauseController : Component
{
    public static bool isPaused = false;
    public OtherDialoguesActive? oda;

    private const float StopDelay = 0.8f;
    public static readonly Vector3 PausedPosition = new(0.5f, 0.48f, 30f);
    public static readonly Vector3 PlayingPosition = new(3f, 3f, 3f);
    private const string MainCameraName = ObjectNames.MainCamera;

    // Made once: a paused frame schedules this call again, and a new delegate each time would allocate.
    private Action? stopCall;
    /// <summary>This pause's stop has been scheduled (it may have run already).</summary>
    private bool stopScheduled;

    static PauseController() => ProcessState.Register(ResetStatics);

    private static void ResetStatics() => isPaused = false;

    /// <summary>Toggles the pause; for an on-screen control.</summary>
    public static void pause() => isPaused = !isPaused;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        isPaused = false;
        oda = FindObject(MainCameraName)?.GetComponent<OtherDialoguesActive>();
        stopCall = timeScaleZero;
    }

    protected override void Update()
    {
        bool blocked = (oda != null && oda.isOtherDialogueActive) || DesktopPanels.AnyOpen;
        if (!blocked && Input.GetKeyDown(Key.Escape)) isPaused = !isPaused;
        if (isPaused)
        {
            Audio.MasterVolume = 0f;
            var stop = stopCall ??= timeScaleZero;
            if (!stopScheduled)
            {
                Invoke(stop, StopDelay);
                stopScheduled = true;
            }
            Transform.Position = PausedPosition;
        }
        else
        {
            Audio.MasterVolume = 1f;
            if (stopScheduled)
            {
                CancelInvoke(stopCall ??= timeScaleZero);
                stopScheduled = false;
            }
            Time.TimeScale = 1f;
            Transform.Position = PlayingPosition;
        }
    }

    public void timeScaleZero()
    {
        // A stop that falls due in the frame a button leaves the match would freeze the next scene.
        if (Scenes.PendingLoad != null) return;
        Time.TimeScale = 0f;
    }
}
