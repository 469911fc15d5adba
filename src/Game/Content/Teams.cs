/*
 * Keeps the cup's teams in one fixed table and makes their flag and kit pictures on demand. A
 * caller's index is first brought into range by Wrap; the result then picks both the entry in All
 * and the slot of the same number in a cache array. An empty slot is filled from that entry, by
 * its FlagDesign or by KitPainter, and later calls return the stored object. The caches are
 * static, so every caller shares them, and one lock guards them all.
 */
using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Content;

/// <summary>
/// Plain comes first, so it is the enum's zero value as well as the default that TeamInfo gives a
/// team with no pattern named.
/// </summary>
public enum KitPattern { Plain, VerticalStripes, Hoops, Sash, Halves }

/// <summary>A team of the cup: its name, flag and kit colours.</summary>
public sealed record TeamInfo(string Name, FlagDesign Flag, Color Shirt, Color Trim, Color Shorts, Color Socks, KitPattern Pattern = KitPattern.Plain);

/// <summary>
/// The 32 teams in the one order every per-team table uses (selection, names, bracket flags).
/// Flag and kit textures are painted on first use and kept.
/// </summary>
public static class Teams
{
    /// <summary>
    /// Sizes the cache arrays and bounds Wrap and Names, but does not size All, so the two must
    /// change together. With a 33rd row and Count still 32, Wrap(32) gives 0 and Get never reaches
    /// the new team; with only 31 rows, index 31 throws.
    /// </summary>
    public const int Count = 32;

    /// <summary>
    /// These colours and Mid must stay above All: static fields are set in textual order, and All
    /// reads them while it is being built.
    /// </summary>
    private static readonly Color White = new(1, 1, 1);
    private static readonly Color Black = new(0.08f, 0.08f, 0.08f);
    private static readonly Color Red = new(0.8f, 0.1f, 0.15f);
    private static readonly Color DarkRed = new(0.6f, 0.05f, 0.1f);
    private static readonly Color Blue = new(0.05f, 0.2f, 0.6f);
    private static readonly Color Navy = new(0.04f, 0.1f, 0.3f);
    private static readonly Color SkyBlue = new(0.45f, 0.7f, 0.9f);
    private static readonly Color Green = new(0.0f, 0.5f, 0.25f);
    private static readonly Color Yellow = new(1f, 0.82f, 0.05f);
    private static readonly Color Gold = new(0.95f, 0.7f, 0.1f);
    private static readonly Color Orange = new(1f, 0.5f, 0.1f);
    private static readonly Color Brown = new(0.5f, 0.3f, 0.1f);

    /// <summary>
    /// The middle of a flag, in fractions of its width and height.
    /// </summary>
    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>
    /// A row's place is the team's index, so moving a row makes a stored index mean another team.
    /// The four colours after the flag are shirt, trim, shorts and socks: Argentina has sky blue,
    /// white, black and white. Flag places are fractions of the whole, so Uruguay's box, 5/9 high,
    /// covers five of its nine stripes.
    /// </summary>
    public static readonly IReadOnlyList<TeamInfo> All = new TeamInfo[]
    {
        new("Argentina", new FlagDesign().Horizontal(SkyBlue, White, SkyBlue).Disc(Gold, Mid, 0.1f), SkyBlue, White, Black, White, KitPattern.VerticalStripes),
        new("Brazil", new FlagDesign().Horizontal(Green).Diamond(Yellow, new Rect(0.08f, 0.1f, 0.84f, 0.8f)).Disc(Navy, Mid, 0.22f), Yellow, Green, Blue, White),
        new("Germany", new FlagDesign().Horizontal(Black, Red, Gold), White, Black, Black, White),
        new("France", new FlagDesign().Vertical(Blue, White, Red), Navy, White, White, Red),
        new("Spain", new FlagDesign().HorizontalWeighted(new[] { 1f, 2f, 1f }, Red, Yellow, Red), Red, Yellow, Navy, Navy),
        new("Italy", new FlagDesign().Vertical(Green, White, Red), Blue, White, White, Blue),
        new("England", new FlagDesign().Horizontal(White).Cross(Red, Mid, 0.2f), White, Navy, Navy, White),
        new("Netherlands", new FlagDesign().Horizontal(Red, White, Blue), Orange, Black, Orange, Orange),
        new("Portugal", new FlagDesign().VerticalWeighted(new[] { 2f, 3f }, Green, Red).Disc(Yellow, new Vector2(0.4f, 0.5f), 0.2f), DarkRed, Green, Green, DarkRed),
        new("Belgium", new FlagDesign().Vertical(Black, Yellow, Red), Red, Black, Red, Red),
        new("Uruguay", new FlagDesign().Horizontal(White, SkyBlue, White, SkyBlue, White, SkyBlue, White, SkyBlue, White).Box(White, new Rect(0, 0, 0.38f, 5f / 9f)).Disc(Gold, new Vector2(0.19f, 0.28f), 0.14f), SkyBlue, White, Black, Black),
        new("Mexico", new FlagDesign().Vertical(Green, White, Red).Disc(Brown, Mid, 0.14f), Green, White, White, Red),
        new("USA", new FlagDesign().Horizontal(Red, White, Red, White, Red, White, Red, White, Red, White, Red, White, Red).Box(Navy, new Rect(0, 0, 0.4f, 7f / 13f)), White, Navy, Navy, White),
        new("Japan", new FlagDesign().Horizontal(White).Disc(Red, Mid, 0.3f), Blue, White, White, Blue),
        new("South Korea", new FlagDesign().Horizontal(White).Disc(Red, Mid, 0.25f).Box(White, new Rect(0.3f, 0.5f, 0.4f, 0.3f)).Disc(Blue, new Vector2(0.5f, 0.56f), 0.19f), Red, Black, Black, Red),
        new("Nigeria", new FlagDesign().Vertical(Green, White, Green), Green, White, Green, Green, KitPattern.Halves),
        new("Cameroon", new FlagDesign().Vertical(Green, Red, Yellow).Star(Yellow, Mid, 0.16f), Green, Red, Red, Yellow),
        new("Ghana", new FlagDesign().Horizontal(Red, Yellow, Green).Star(Black, Mid, 0.15f), White, Black, White, White),
        new("Senegal", new FlagDesign().Vertical(Green, Yellow, Red).Star(Green, Mid, 0.15f), White, Green, White, White),
        new("Sweden", new FlagDesign().Horizontal(Blue).Cross(Yellow, new Vector2(0.36f, 0.5f), 0.2f), Yellow, Blue, Blue, Yellow),
        new("Denmark", new FlagDesign().Horizontal(Red).Cross(White, new Vector2(0.36f, 0.5f), 0.2f), Red, White, White, Red),
        new("Poland", new FlagDesign().Horizontal(White, Red), White, Red, Red, White),
        new("Croatia", new FlagDesign().Horizontal(Red, White, Blue).Box(Red, new Rect(0.42f, 0.3f, 0.16f, 0.4f)).Box(White, new Rect(0.44f, 0.33f, 0.04f, 0.1f)).Box(White, new Rect(0.52f, 0.33f, 0.04f, 0.1f)).Box(White, new Rect(0.48f, 0.45f, 0.04f, 0.1f)), White, Red, White, Blue, KitPattern.Halves),
        new("Switzerland", new FlagDesign().Horizontal(Red).Cross(White, Mid, 0.18f, new Rect(0.33f, 0.2f, 0.34f, 0.6f)), Red, White, White, Red),
        new("Colombia", new FlagDesign().HorizontalWeighted(new[] { 2f, 1f, 1f }, Yellow, Blue, Red), Yellow, Blue, Navy, White),
        new("Chile", new FlagDesign().Horizontal(White, Red).Box(Blue, new Rect(0, 0, 1f / 3f, 0.5f)).Star(White, new Vector2(1f / 6f, 0.25f), 0.12f), Red, Blue, Blue, White),
        new("Australia", new FlagDesign().Horizontal(Navy).Saltire(White, 0.06f, new Rect(0, 0, 0.5f, 0.5f)).Cross(Red, new Vector2(0.25f, 0.25f), 0.08f, new Rect(0, 0, 0.5f, 0.5f)).Star(White, new Vector2(0.25f, 0.75f), 0.12f).Star(White, new Vector2(0.75f, 0.3f), 0.07f).Star(White, new Vector2(0.82f, 0.7f), 0.07f), Gold, Green, Green, Gold),
        new("Greece", new FlagDesign().Horizontal(Blue, White, Blue, White, Blue, White, Blue, White, Blue).Box(Blue, new Rect(0, 0, 0.37f, 5f / 9f)).Cross(White, new Vector2(0.185f, 5f / 18f), 1f / 9f, new Rect(0, 0, 0.37f, 5f / 9f)), Blue, White, Blue, Blue, KitPattern.Sash),
        new("Ireland", new FlagDesign().Vertical(Green, White, Orange), Green, White, White, Green),
        new("Austria", new FlagDesign().Horizontal(Red, White, Red), Red, White, White, Red, KitPattern.Hoops),
        new("Morocco", new FlagDesign().Horizontal(Red).Star(Green, Mid, 0.2f), Red, Green, Green, Red),
        new("Canada", new FlagDesign().VerticalWeighted(new[] { 1f, 2f, 1f }, Red, White, Red).Star(Red, Mid, 0.2f), Red, White, Red, Red),
    };

    /// <summary>
    /// Without this lock two threads could both find a slot null and each make a picture, leaving
    /// callers with different objects for one team.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// A null slot means that nobody has asked for that team's picture yet; once filled, it is not
    /// cleared here.
    /// </summary>
    private static readonly Texture2D?[] flags = new Texture2D?[Count];
    private static readonly Sprite?[] flagSprites = new Sprite?[Count];
    private static readonly Texture2D?[] kits = new Texture2D?[Count];
    /// <summary>
    /// Kept apart from the normal kits, so asking for one quality neither makes nor replaces the
    /// other.
    /// </summary>
    private static readonly Texture2D?[] hdKits = new Texture2D?[Count];

    /// <summary>Wraps any index into 0..31 (above 31 gives 0, below 0 gives 31).</summary>
    public static int Wrap(int index) => index > Count - 1 ? 0 : index < 0 ? Count - 1 : index;

    /// <summary>
    /// Out-of-range indexes do not throw, but this is not a modulo: 40 gives team 0, not 8, and -5
    /// gives team 31.
    /// </summary>
    public static TeamInfo Get(int index) => All[Wrap(index)];

    public static Texture2D Flag(int index)
    {
        // Wrapping comes first because the arrays are indexed directly below, where -1 would
        // throw.
        index = Wrap(index);
        // The right side runs only while the slot is null. If it throws, the slot stays null and
        // the next call tries again.
        lock (Gate) return flags[index] ??= All[index].Flag.RenderWhenRead(96, 64, All[index].Name + " flag");
    }

    public static Sprite FlagSprite(int index)
    {
        index = Wrap(index);
        // Flag takes and releases the lock itself before the sprite's slot is checked. The sprite
        // is built on the same texture object that Flag returns to others.
        var texture = Flag(index);
        lock (Gate) return flagSprites[index] ??= new Sprite(texture, null, All[index].Name);
    }

    /// <summary>The team's kit texture for the figure (normal quality).</summary>
    public static Texture2D Kit(int index)
    {
        index = Wrap(index);
        // The normal and high-quality kits come from the same painter and team entry; only the
        // flag passed differs.
        lock (Gate) return kits[index] ??= KitPainter.PaintWhenRead(All[index], highQuality: false);
    }

    /// <summary>The team's kit texture in high quality (larger, with collar, number and cloth grain).</summary>
    public static Texture2D KitHighQuality(int index)
    {
        index = Wrap(index);
        lock (Gate) return hdKits[index] ??= KitPainter.PaintWhenRead(All[index], highQuality: true);
    }

    /// <summary>
    /// Builds a new array on each call, so a caller may alter it without touching the table;
    /// position i matches the index that Get takes.
    /// </summary>
    public static string[] Names()
    {
        var names = new string[Count];
        for (int i = 0; i < Count; i++) names[i] = All[i].Name;
        return names;
    }
}
