namespace Touchline.Platform;

/// <summary>
/// Turns the display's frames into the game's: the game runs frames of exactly 1/60 s, as many as
/// the display's time has made due, and the picture is drawn after the last of them. The game's
/// rules were made for 60 frames a second and several of them count frames (the quick halves count
/// one clock step a frame, a held finger starts one shot run a frame, a wind-up starts one kick run
/// a frame), so at 144 or 300 frames a second they would run faster; paced like this every such
/// rule holds as at 60, the display only draws more often, and a recording holds frames of 1/60 s.
/// </summary>
/// <remarks>
/// A frame is due when at least half of one is owed (rounding to the nearest, not down), so a 60 Hz
/// display whose frame times wobble around 1/60 s still runs one game frame each, never 0 then 2;
/// the debt carries over, so over time exactly 60 game frames run a second. Past a quarter of a
/// second owed in one display frame (a stall, a window being dragged) the rest is dropped: the
/// game slows down rather than racing through a burst of frames.
/// </remarks>
public sealed class FramePacer
{
    public const float FrameSeconds = 1f / 60f;
    /// <summary>The most display time one display frame may owe the game.</summary>
    public const float MostOwedSeconds = 0.25f;

    private double owed;

    /// <summary>Game frames due after a display frame of <paramref name="displaySeconds"/>.</summary>
    public int Advance(float displaySeconds)
    {
        if (!float.IsFinite(displaySeconds) || displaySeconds < 0f) displaySeconds = 0f;
        owed = Math.Min(owed + Math.Min(displaySeconds, MostOwedSeconds), MostOwedSeconds);
        int due = (int)Math.Floor(owed / FrameSeconds + 0.5);
        owed -= due * (double)FrameSeconds;
        return due;
    }

    /// <summary>Forgets what is owed (the game stood still meanwhile, under an ad card say).</summary>
    public void Reset() => owed = 0;
}
