namespace Touchline.Platform.Tests;

/// <summary>The game's frames of 1/60 s from the display's frames, whatever the display's rate.</summary>
public class FramePacerTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(59.94)]
    [InlineData(60)]
    [InlineData(75)]
    [InlineData(144)]
    [InlineData(300)]
    [InlineData(1000)]
    public void Ten_seconds_of_display_run_600_game_frames_at_any_rate(double rate)
    {
        var pacer = new FramePacer();
        var random = new Random(5);
        int frames = 0, most = 0, displayFrames = (int)Math.Round(rate * 10);
        double shown = 0;
        for (int i = 0; i < displayFrames; i++)
        {
            // Frame times wobble by up to a fifth either way.
            float seconds = (float)((1 + (random.NextDouble() - 0.5) * 0.4) / rate);
            shown += seconds;
            int due = pacer.Advance(seconds);
            frames += due;
            most = Math.Max(most, due);
        }
        Assert.InRange(frames, (int)Math.Floor(shown * 60) - 1, (int)Math.Ceiling(shown * 60) + 1);
        // Never a burst: at most the display frame's own share, rounded up.
        Assert.True(most <= (int)Math.Ceiling(60 * 1.2 / rate) + 1, $"{most} game frames in one display frame");
    }

    /// <summary>A 60 Hz display's frames come on its refresh, measured a little early or late: each still runs one game frame, never 0 then 2.</summary>
    [Fact]
    public void A_sixty_hertz_display_whose_frame_times_wobble_runs_exactly_one_game_frame_each()
    {
        var pacer = new FramePacer();
        var random = new Random(9);
        double lastLate = 0;
        for (int i = 1; i < 6000; i++)
        {
            // Each refresh measured up to a fifth of a frame late or early.
            double late = (random.NextDouble() - 0.5) * 0.4 / 60;
            Assert.Equal(1, pacer.Advance((float)(1.0 / 60 + late - lastLate)));
            lastLate = late;
        }
    }

    [Fact]
    public void A_stall_owes_at_most_a_quarter_second_and_bad_times_owe_nothing()
    {
        var pacer = new FramePacer();
        Assert.Equal(15, pacer.Advance(3f));
        Assert.Equal(0, pacer.Advance(0f));
        Assert.Equal(0, pacer.Advance(float.NaN));
        Assert.Equal(0, pacer.Advance(-1f));
        Assert.Equal(0, pacer.Advance(float.PositiveInfinity));
        pacer.Advance(0.0075f);
        pacer.Reset();
        Assert.Equal(0, pacer.Advance(0.0075f));
    }
}
