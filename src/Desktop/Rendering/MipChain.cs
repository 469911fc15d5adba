using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>
/// A texture's smaller levels made here rather than by the GL driver: Mesa's software renderer
/// makes them by drawing each level from the one above with a shader of its own, and compiles that
/// shader (twice: once for power-of-two sizes, once for the rest) the first time, which held up the
/// title's first frame by more than a tenth of a second. Each level is worked out as that drawing
/// does it, to the bit: every texel samples the level above at its centre, bilinearly, with 8-bit
/// weights rounded and each blend rounded, the edges clamped; so the picture is the one the
/// driver's own levels gave (but for the odd row or column of a large level, where the driver
/// places its samples a 256th of a texel otherwise and a texel comes out one 255th apart).
/// </summary>
internal sealed class MipChain
{
    // Per column and per row of the level being made: the two texels it blends and the weight of the second.
    private int[] firstColumn = new int[64], secondColumn = new int[64], columnWeight = new int[64];
    private int[] firstRow = new int[64], secondRow = new int[64], rowWeight = new int[64];

    /// <summary>How many levels a full chain has, down to 1x1 (what GL asks of a texture sampled with mipmaps).</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size >>= 1) levels++;
        return levels;
    }

    /// <summary>The size of a level: each halves the one above, rounding down, never below 1.</summary>
    public static (int Width, int Height) LevelSize(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>The bytes of a whole chain of RGBA texels, the largest level first.</summary>
    public static long ByteCount(int width, int height)
    {
        long bytes = 0;
        int levels = LevelCount(width, height);
        for (int level = 0; level < levels; level++)
        {
            var (w, h) = LevelSize(width, height, level);
            bytes += (long)w * h * 4;
        }
        return bytes;
    }

    /// <summary>Writes the whole chain into <paramref name="chain"/> (<see cref="ByteCount"/> bytes): the pixels as they are, then each smaller level.</summary>
    public void Build(ReadOnlySpan<Color32> pixels, int width, int height, Span<byte> chain)
    {
        var top = MemoryMarshal.AsBytes(pixels);
        top.CopyTo(chain);
        int levels = LevelCount(width, height);
        int at = 0;
        int w = width, h = height;
        for (int level = 1; level < levels; level++)
        {
            var (dw, dh) = LevelSize(width, height, level);
            int size = w * h * 4;
            var source = chain.Slice(at, size);
            var target = chain.Slice(at + size, dw * dh * 4);
            Shrink(source, w, h, target, dw, dh);
            at += size;
            w = dw;
            h = dh;
        }
    }

    /// <summary>One level from the one above it.</summary>
    public void Shrink(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, Span<byte> target, int width, int height)
    {
        if (sourceWidth == 2 * width && sourceHeight == 2 * height) Halve(source, target, width, height);
        else Sample(source, sourceWidth, sourceHeight, target, width, height);
    }

    /// <summary>
    /// A level of exactly half the size each way (most of the work of a large picture): every texel
    /// then sits on the corner of four, each blend is half of each, and a rounded half-way blend is
    /// what the processor's byte average gives, sixteen bytes at a time.
    /// </summary>
    internal static void Halve(ReadOnlySpan<byte> source, Span<byte> target, int width, int height)
    {
        int stride = width * 8;
        for (int y = 0; y < height; y++)
        {
            ref byte upper = ref Unsafe.AsRef(in source[2 * y * stride]);
            ref byte lower = ref Unsafe.AsRef(in source[(2 * y + 1) * stride]);
            ref byte row = ref target[y * width * 4];
            int x = 0;
            if (Sse2.IsSupported)
            {
                for (; x + 4 <= width; x += 4)
                {
                    var above = PairAverages(ref upper, x * 8);
                    var below = PairAverages(ref lower, x * 8);
                    Sse2.Average(above, below).StoreUnsafe(ref row, (nuint)(x * 4));
                }
            }
            for (; x < width; x++)
                for (int c = 0; c < 4; c++)
                {
                    int left = x * 8 + c, right = left + 4;
                    int above = Blend(Unsafe.Add(ref upper, left), Unsafe.Add(ref upper, right), 128);
                    int below = Blend(Unsafe.Add(ref lower, left), Unsafe.Add(ref lower, right), 128);
                    Unsafe.Add(ref row, x * 4 + c) = (byte)Blend(above, below, 128);
                }
        }
    }

    /// <summary>Eight texels from <paramref name="at"/> into four: each the rounded average of a pair, byte by byte.</summary>
    private static Vector128<byte> PairAverages(ref byte texels, int at)
    {
        var first = Vector128.LoadUnsafe(ref texels, (nuint)at).AsSingle();
        var second = Vector128.LoadUnsafe(ref texels, (nuint)(at + 16)).AsSingle();
        // The texels at even places, and those at odd places (as whole 4-byte texels).
        var even = Sse.Shuffle(first, second, 0b10_00_10_00).AsByte();
        var odd = Sse.Shuffle(first, second, 0b11_01_11_01).AsByte();
        return Sse2.Average(even, odd);
    }

    /// <summary>Any smaller level: each texel samples the level above at its centre.</summary>
    internal void Sample(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, Span<byte> target, int width, int height)
    {
        Grow(ref firstColumn, width); Grow(ref secondColumn, width); Grow(ref columnWeight, width);
        Grow(ref firstRow, height); Grow(ref secondRow, height); Grow(ref rowWeight, height);
        Taps(width, sourceWidth, firstColumn, secondColumn, columnWeight);
        Taps(height, sourceHeight, firstRow, secondRow, rowWeight);
        int stride = sourceWidth * 4;
        for (int y = 0; y < height; y++)
        {
            var upper = source.Slice(firstRow[y] * stride, stride);
            var lower = source.Slice(secondRow[y] * stride, stride);
            int wy = rowWeight[y];
            var row = target.Slice(y * width * 4, width * 4);
            for (int x = 0; x < width; x++)
            {
                int left = firstColumn[x] * 4, right = secondColumn[x] * 4, wx = columnWeight[x];
                for (int c = 0; c < 4; c++)
                {
                    int above = Blend(upper[left + c], upper[right + c], wx);
                    int below = Blend(lower[left + c], lower[right + c], wx);
                    row[x * 4 + c] = (byte)Blend(above, below, wy);
                }
            }
        }
    }

    /// <summary>
    /// Where each texel of a level of <paramref name="count"/> samples the level above along one
    /// axis: its centre in the texels above, in 1/256ths (worked out in single precision and
    /// rounded, as the driver does), less half a texel.
    /// </summary>
    private static void Taps(int count, int sourceCount, int[] first, int[] second, int[] weight)
    {
        for (int i = 0; i < count; i++)
        {
            float at = (i + 0.5f) / count * sourceCount * 256f - 128f;
            int fixedPoint = (int)MathF.Round(at);
            int texel = fixedPoint >> 8;
            weight[i] = fixedPoint & 255;
            first[i] = Math.Clamp(texel, 0, sourceCount - 1);
            second[i] = Math.Clamp(texel + 1, 0, sourceCount - 1);
        }
    }

    /// <summary>From <paramref name="a"/> towards <paramref name="b"/> by <paramref name="weight"/>/256, rounded.</summary>
    private static int Blend(int a, int b, int weight) => a + (((b - a) * weight + 128) >> 8);

    private static void Grow(ref int[] table, int count)
    {
        if (table.Length < count) table = new int[Math.Max(count, table.Length * 2)];
    }
}
