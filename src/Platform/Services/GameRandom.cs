namespace Touchline.Platform;

/// <summary>Random numbers: floats in a closed range, integers in a half-open range; seedable.</summary>
public sealed class GameRandom
{
    private Random random;
    // What streams of their own are worked out from (an unseeded run draws one at start).
    private int seed;

    public GameRandom() { random = new Random(); seed = System.Random.Shared.Next(); }
    public GameRandom(int seed) { random = new Random(seed); this.seed = seed; }

    public void Reseed(int seed)
    {
        random = new Random(seed);
        this.seed = seed;
    }

    /// <summary>
    /// A stream of its own for something that must not move this one (decoration, say), seeded from
    /// this one's seed and <paramref name="stream"/>: the same seed and number give the same
    /// numbers, and drawing from either stream leaves the other as it was.
    /// </summary>
    public GameRandom Derive(int stream)
    {
        // SplitMix64's finaliser over both numbers, so near seeds and near streams land far apart.
        ulong z = ((ulong)(uint)seed << 32 | (uint)stream) + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return new GameRandom((int)(z ^ (z >> 32)));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // NextDouble is in [0, 1); stretching by a hair past 1 and clamping lets max itself come out.
        double t = Math.Min(1.0, random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>An integer in [min, max); min itself when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    public float Value => Range(0f, 1f);
}
