using System.Numerics;
using Touchline.Game.Content;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// Puts the stadium up behind a menu without holding up the menu's first frame: it waits for the
/// ground's pictures, which are made on a thread of their own (<see cref="Stadium.PrepareGround"/>),
/// and then builds the ground a piece a drawn frame, so that no picture waits for all of it. Until then
/// the menu stands over the sky; after <see cref="ProgressAfter"/> seconds of waiting a line says
/// the stadium is on its way.
/// </summary>
public sealed class GroundWhenReady : Component
{
    public const float ProgressAfter = 0.5f;
    public const string ProgressText = "Building the stadium...";

    public string westGoal = "WestGoal";
    public string eastGoal = "EastGoal";
    /// <summary>The line shown while the stadium is awaited (hidden to start with).</summary>
    public UiText? progress;

    private readonly List<Matrix4x4> seats = new();
    private int step;
    private float waited;

    /// <summary>Whether the whole ground is up.</summary>
    public bool Built => step >= Stadium.GroundSteps;

    protected override void Update()
    {
        if (Built) return;
        if (!Stadium.GroundReady)
        {
            waited += Time.UnscaledDeltaTime;
            if (progress != null && waited >= ProgressAfter && !progress.GameObject.ActiveSelf) progress.GameObject.SetActive(true);
            return;
        }
        // A piece a drawn frame: when the window catches up on several game frames at once (the
        // first frames are long) only the last is drawn, and building a piece in each of them
        // would put the whole ground up in one picture's time.
        if (!Runtime.FrameIsDrawn) return;
        Stadium.BuildGroundStep(Runtime, Transform, westGoal, eastGoal, step++, seats);
        if (Built && progress != null) progress.GameObject.SetActive(false);
    }
}
