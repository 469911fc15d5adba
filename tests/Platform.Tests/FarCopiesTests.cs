using Touchline.Platform;

namespace Touchline.Platform.Tests;

/// <summary>Where a crowd's figures turn to their far look, for screens of every height.</summary>
public sealed class FarCopiesTests
{
    // A 1.04 m figure turning far under 14 pixels, seen through 60 degrees: on 720 lines one metre
    // at one metre covers 720 / (2 tan 30) = 623.5 pixels, so the figure is far past 46.3 m.
    private static readonly FarCopies Crowd = new() { FigureHeight = 1.04f, Pixels = 14f };
    private const float At720 = 1.04f * 623.538f / 14f;

    public static TheoryData<string, float, float> Screens => new()
    {
        { "720 lines", 720, At720 },
        { "480 lines, where a figure is smaller", 480, At720 * 480 / 720 },
        { "1080 lines, no further than on 720", 1080, At720 },
        { "2160 lines, no further than on 720", 2160, At720 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_figure_turns_far_where_it_would_cover_fewer_than_its_pixels_of_a_screen_at_most_720_lines_high(string screen, float lines, float metres)
    {
        Assert.True(MathF.Abs(Crowd.FarDistance(lines, 60f) - metres) < 0.01f, $"{screen}: far past {Crowd.FarDistance(lines, 60f):F2} m, not {metres:F2} m");
    }
}
