using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>
/// The game's frames in one display frame: 1/60 s each whatever the display's rate (see
/// <see cref="FramePacer"/>), the picture drawn after the last of them; with none due the same
/// state is drawn again. A goal's action replay that begins in one of them holds the frames still
/// due until it ends.
/// </summary>
internal sealed class GameFramePacing
{
    private readonly FramePacer pacer = new();
    private readonly Func<bool, bool> runFrame;
    private readonly Action<bool> drawAgain;
    private readonly Action drawGoalReplay;

    /// <param name="runFrame">Runs one game frame (drawn or not); true when a goal's action replay began in it.</param>
    /// <param name="drawAgain">Draws the state as it stands (true: keeping what the devices said for the next frame).</param>
    /// <param name="drawGoalReplay">Draws the goal's action replay.</param>
    public GameFramePacing(Func<bool, bool> runFrame, Action<bool> drawAgain, Action drawGoalReplay)
    {
        this.runFrame = runFrame;
        this.drawAgain = drawAgain;
        this.drawGoalReplay = drawGoalReplay;
    }

    /// <summary>
    /// The frames due after a display frame of <paramref name="displaySeconds"/>: none while the game
    /// is held (under an ad card, say), one a step at a fixed frame time (tests, measurements).
    /// </summary>
    public void Run(float displaySeconds, bool held, bool fixedFrameTime)
    {
        int due = held ? 0 : fixedFrameTime ? 1 : pacer.Advance(displaySeconds);
        if (held) pacer.Reset();
        // Nothing due: draw the same state again, keeping what the devices said for the next frame.
        if (due == 0) drawAgain(!held);
        for (int i = 0; i < due; i++)
        {
            if (!runFrame(i == due - 1)) continue;
            // Its first picture now, when the goal's frame was not the one drawn.
            if (i < due - 1) drawGoalReplay();
            break;
        }
    }
}
