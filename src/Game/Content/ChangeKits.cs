using Touchline.Platform;

namespace Touchline.Game.Content;

/// <summary>
/// Kits that would be hard to tell apart on the pitch, and the change kit the computer's side
/// wears then: its second kit (shirt and trim swapped), or, when that clashes too, a plain kit in
/// the colour furthest from the user's shirt. Textures are painted on first use and kept.
/// </summary>
public static class ChangeKits
{
    /// <summary>Shirts nearer than this (0 the same colour, 1 black against white) count as alike.</summary>
    public const float AlikeBelow = 0.25f;

    private static readonly Color[] Contrasts =
    {
        new(1f, 1f, 1f), new(0.08f, 0.08f, 0.08f), new(0.8f, 0.1f, 0.15f), new(1f, 0.82f, 0.05f), new(0.05f, 0.2f, 0.6f), new(1f, 0.5f, 0.1f),
    };

    private static readonly object Gate = new();
    private static readonly Dictionary<(int, int, bool), Texture2D> painted = new();

    /// <summary>How far apart two colours look, weighted for the eye: 0 the same, about 1 black against white.</summary>
    public static float Difference(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B;
        return MathF.Sqrt(2f * r * r + 4f * g * g + 3f * bl * bl) / 3f;
    }

    /// <summary>Two kits are alike when their shirts are, or when they look alike from afar (stripes, hoops and halves blend their two colours).</summary>
    public static bool Alike(TeamInfo user, TeamInfo opponent) =>
        Difference(user.Shirt, opponent.Shirt) < AlikeBelow || Difference(Apparent(user), Apparent(opponent)) < AlikeBelow;

    /// <summary>The colour a shirt shows from the stands: its own, or its blend with the trim its pattern spreads over it.</summary>
    public static Color Apparent(TeamInfo team)
    {
        float trim = team.Pattern switch { KitPattern.Plain => 0f, KitPattern.Sash => 0.2f, _ => 0.5f };
        return new Color(team.Shirt.R + (team.Trim.R - team.Shirt.R) * trim, team.Shirt.G + (team.Trim.G - team.Shirt.G) * trim, team.Shirt.B + (team.Trim.B - team.Shirt.B) * trim);
    }

    /// <summary>Whether the computer's side needs its change kit against the user's team (the same team always does).</summary>
    public static bool Clash(int user, int opponent) => Teams.Wrap(user) == Teams.Wrap(opponent) || Alike(Teams.Get(user), Teams.Get(opponent));

    /// <summary>The opponent's change kit against the user's team.</summary>
    public static TeamInfo ChangeKit(int user, int opponent)
    {
        var u = Teams.Get(user);
        var o = Teams.Get(opponent);
        var second = o with { Name = o.Name + " change", Shirt = o.Trim, Trim = o.Shirt, Shorts = o.Shirt };
        if (!Alike(u, second)) return second;
        var best = Contrasts[0];
        float furthest = -1f;
        foreach (var c in Contrasts)
        {
            float d = MathF.Min(MathF.Min(Difference(c, u.Shirt), Difference(c, Apparent(u))), Difference(c, u.Shorts) + 0.1f);
            if (d > furthest) { furthest = d; best = c; }
        }
        var trim = Difference(best, o.Shirt) > AlikeBelow ? o.Shirt : Difference(best, Contrasts[0]) > 0.5f ? Contrasts[0] : Contrasts[1];
        return o with { Name = o.Name + " change", Shirt = best, Trim = trim, Shorts = trim, Pattern = KitPattern.Plain };
    }

    /// <summary>The change kit's texture (normal or high quality).</summary>
    public static Texture2D Kit(int user, int opponent, bool highQuality)
    {
        var key = (Teams.Wrap(user), Teams.Wrap(opponent), highQuality);
        lock (Gate)
        {
            if (!painted.TryGetValue(key, out var texture))
                painted[key] = texture = KitPainter.PaintWhenRead(ChangeKit(user, opponent), highQuality);
            return texture;
        }
    }

    /// <summary>
    /// Dresses the computer's side in its change kit when the two teams' kits clash (the shared kit
    /// materials: every figure drawn with them, here and in the match after); true when it did.
    /// </summary>
    public static bool DressIfClash(int user, int opponent)
    {
        if (!Clash(user, opponent)) return false;
        KitMaterials.Team2Material.MainTexture = Kit(user, opponent, highQuality: false);
        KitMaterials.Team2HDMaterial.MainTexture = Kit(user, opponent, highQuality: true);
        return true;
    }
}
