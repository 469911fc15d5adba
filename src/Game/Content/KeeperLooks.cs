using Touchline.Platform;

namespace Touchline.Game.Content;

/// <summary>
/// What sets a goalkeeper apart from the outfield players: a kit in a colour that neither side's
/// shirts come close to, and a goal-kick clip long enough for the run-up to reach the ball.
/// </summary>
public static class KeeperLooks
{
    /// <summary>Keeper shirt colours, tried in this order; the first far enough from both outfield shirts wins.</summary>
    public static readonly Color[] Shirts =
    {
        new(0.55f, 0.95f, 0.1f),   // lime
        new(1f, 0.45f, 0f),        // orange
        new(0.95f, 0.15f, 0.75f),  // magenta
        new(0.1f, 0.85f, 0.9f),    // cyan
        new(0.12f, 0.12f, 0.12f),  // black
        new(0.6f, 0.3f, 0.85f),    // purple
    };

    private static readonly Color Trim = new(0.95f, 0.95f, 0.95f);
    private static readonly Color DarkShorts = new(0.1f, 0.1f, 0.1f);

    /// <summary>
    /// Shirts closer than this (straight-line distance in RGB, 0..1 per channel) to an outfield shirt
    /// would be mistaken for it at match distance.
    /// </summary>
    public const float MinimumShirtDistance = 0.45f;

    /// <summary>The keeper's goal kick walks 3 m to the ball at 2.2 m/s over the first half of the clip: 2.4 s lets it arrive.</summary>
    public const float GoalKickClipLength = 2.4f;

    /// <summary>The shirt colour of a kit texture: the middle of its shirt front.</summary>
    public static Color ShirtOf(Texture2D kit)
    {
        var front = KitLayout.ShirtFront;
        // Low on the left of the front: clear of the collar, and on the shirt colour in every pattern (stripes, hoops, halves, sash).
        int x = (int)((front.X + front.Width * 0.08f) * kit.Width);
        int y = (int)((front.Y + front.Height * 0.4f) * kit.Height);
        return kit.GetPixel(x, y).ToColor();
    }

    /// <summary>
    /// The index in <see cref="Shirts"/> of the first keeper shirt far from every shirt given (the
    /// outfield shirts, and the other keeper's once chosen); with none far enough, the one farthest
    /// from its nearest rival.
    /// </summary>
    public static int PickShirt(ReadOnlySpan<Color> avoid)
    {
        int best = 0;
        float bestNearest = -1f;
        for (int i = 0; i < Shirts.Length; i++)
        {
            float nearest = float.MaxValue;
            foreach (var other in avoid) nearest = MathF.Min(nearest, Distance(Shirts[i], other));
            if (nearest >= MinimumShirtDistance) return i;
            if (nearest > bestNearest) { bestNearest = nearest; best = i; }
        }
        return best;
    }

    public static float Distance(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B;
        return MathF.Sqrt(r * r + g * g + bl * bl);
    }

    private static readonly object Gate = new();
    private static readonly Texture2D?[] kits = new Texture2D?[Shirts.Length];

    /// <summary>The keeper kit in shirt <paramref name="shirt"/> of <see cref="Shirts"/> (white trim, dark shorts), painted once.</summary>
    public static Texture2D Kit(int shirt)
    {
        shirt = Math.Clamp(shirt, 0, Shirts.Length - 1);
        lock (Gate)
            return kits[shirt] ??= KitPainter.PaintWhenRead(new TeamInfo("Keeper " + shirt, new FlagDesign(), Shirts[shirt], Trim, DarkShorts, Shirts[shirt]), highQuality: false);
    }

    /// <summary>
    /// "saque_esquina" stretched to <see cref="GoalKickClipLength"/>: the same poses at the same
    /// fractions of the clip (strike at half of it), so only the pace of the run-up changes.
    /// </summary>
    public static AnimationClip GoalKickClip()
    {
        var corner = Clips.Get(Clips.CornerKick);
        float scale = GoalKickClipLength / corner.Length;
        var clip = new AnimationClip(corner.Name, GoalKickClipLength, corner.Wrap);
        foreach (var (joint, keys) in corner.Tracks)
            foreach (var key in keys) clip.Key(joint, key.Time * scale, key.Rotation, key.Position);
        return clip;
    }
}
