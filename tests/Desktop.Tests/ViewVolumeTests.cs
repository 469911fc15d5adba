using System.Numerics;

namespace Touchline.Desktop.Tests;

/// <summary>The camera's view as the renderer culls against it: what may show, and what shows whole.</summary>
public sealed class ViewVolumeTests
{
    // From the origin along +z, 60 degrees high, 16:9, from 0.3 m to 100 m: at 10 m the view reaches
    // 5.77 m up and down and 10.26 m to either side.
    private static readonly ViewVolume View = ViewVolume.Of(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, 16f / 9f, 0.3f, 100);

    public static TheoryData<string, Vector3, float, bool, bool> Spheres => new()
    {
        { "ahead in the middle", new(0, 0, 10), 1, true, true },
        { "across the right edge", new(10.3f, 0, 10), 1, true, false },
        { "just past the right edge", new(12, 0, 10), 1, false, false },
        { "across the top edge", new(0, 5.8f, 10), 1, true, false },
        { "just under the bottom edge", new(0, -7.2f, 10), 1, false, false },
        { "round the eye, through the near plane", new(0, 0, 0.5f), 1, true, false },
        { "behind the eye", new(0, 0, -2), 1, false, false },
        { "across the far plane", new(0, 0, 100.5f), 1, true, false },
        { "beyond the far plane", new(0, 0, 102), 1, false, false },
        { "to the left, the world's -x", new(-8, 0, 10), 1, true, true },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void A_sphere_is_seen_when_any_of_it_may_show_and_held_only_when_all_of_it_does(string where, Vector3 center, float radius, bool seen, bool held)
    {
        Assert.True(View.Sees(center, radius) == seen, $"{where}: seen {!seen}");
        Assert.True(View.Holds(center, radius) == held, $"{where}: held {!held}");
    }
}
