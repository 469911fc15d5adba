using Touchline.Game.Content;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// Puts the stadium up behind a menu without holding up the menu's first frame: it waits for the
/// ground's pictures, which are made on a thread of their own (<see cref="Stadium.PrepareGround"/>),
/// and then, a drawn frame after naming those pictures to the window, builds the ground a piece a drawn frame, so that no picture waits for all of it. Until then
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

    private readonly Stadium.GroundWork work = new() { showCrowdApart = true };
    private int drawn;
    private int namedAt = -1;

    // A window readies a scene's pictures from its third drawn frame on, pictures named late
    // first, a large one's levels made on a worker from the frame it is named in (or the third) and
    // the picture sent in the next, alone: the pitch goes up in a drawn frame after that.
    public const int PicturesLead = 2;
    public const int FirstPieceFrame = 5;
    private int step;
    private float waited;

    /// <summary>Whether the whole ground is up.</summary>
    public bool Built => step >= Stadium.GroundSteps;

    protected override void Update()
    {
        if (Built) return;
        if (Runtime.FrameIsDrawn) drawn++;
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
        // The first drawn frame with the pictures there names them to the window, which sends them
        // ahead of the pieces that show them (the pitch's is large), so that no piece's frame waits for it.
        if (namedAt < 0)
        {
            namedAt = drawn;
            foreach (var picture in Stadium.GroundPictures) Runtime.Rendering.ShowsLater(picture);
        }
        if (drawn - namedAt < PicturesLead || drawn < FirstPieceFrame) return;
        Stadium.BuildGroundStep(Runtime, Transform, westGoal, eastGoal, step++, work);
        if (Built && progress != null) progress.GameObject.SetActive(false);
    }
}
