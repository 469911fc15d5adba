namespace Touchline.Platform;

/// <summary>Random numbers: floats in a closed range, integers in a half-open range; seedable.</summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom() { random = new Random(); }
    public GameRandom(int seed) { random = new Random(seed); }

    public void Reseed(int seed) => random = new Random(seed);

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
