using System.Runtime.InteropServices;
using Raylib_cs;
using Touchline.Platform;

namespace Touchline.Desktop.Tests;

/// <summary>The smaller levels of a smooth texture, made before it is sent to the GL driver.</summary>
public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, "1x1")]
    [InlineData(3, 5, "3x5 1x2 1x1")]
    [InlineData(4, 64, "4x64 2x32 1x16 1x8 1x4 1x2 1x1")]
    [InlineData(288, 86, "288x86 144x43 72x21 36x10 18x5 9x2 4x1 2x1 1x1")]
    public void Every_level_halves_the_one_above_rounding_down_to_one_texel(int width, int height, string sizes)
    {
        int levels = MipChain.LevelCount(width, height);
        var made = Enumerable.Range(0, levels).Select(l => MipChain.LevelSize(width, height, l)).ToList();
        Assert.Equal(sizes, string.Join(" ", made.Select(s => $"{s.Width}x{s.Height}")));
        Assert.Equal(made.Sum(s => (long)s.Width * s.Height * 4), MipChain.ByteCount(width, height));
    }

    /// <summary>Four texels into one, as the software renderer blends them (each value read back from it): a half-way blend rounds up, twice over.</summary>
    [Theory]
    [InlineData(0, 1, 4, 5, 3)]
    [InlineData(137, 99, 188, 209, 159)]
    [InlineData(82, 171, 99, 17, 93)]
    [InlineData(2, 77, 16, 85, 46)]
    [InlineData(255, 255, 255, 255, 255)]
    public void Two_by_two_texels_blend_row_by_row_then_the_rows(byte topLeft, byte topRight, byte bottomLeft, byte bottomRight, byte expected)
    {
        var source = new byte[16];
        byte[] corners = { topLeft, topRight, bottomLeft, bottomRight };
        for (int t = 0; t < 4; t++)
            for (int c = 0; c < 4; c++) source[t * 4 + c] = corners[t];
        var target = new byte[4];
        new MipChain().Shrink(source, 2, 2, target, 1, 1);
        Assert.Equal(new[] { expected, expected, expected, expected }, target);
    }

    [Fact]
    public void An_odd_row_samples_at_each_new_texel_centre_not_an_average_of_pairs()
    {
        // Three texels into one: its centre falls on the middle texel.
        var three = Texels(10, 200, 30);
        var one = new byte[4];
        new MipChain().Shrink(three, 3, 1, one, 1, 1);
        Assert.Equal(200, one[0]);

        // Five into two: the new centres at 1.25 and 3.75 texels, so 3/4 of the way from the first
        // texel's centre to the second's (0 to 100: 75) and 1/4 from the fourth's to the fifth's (40 to 80: 50).
        var five = Texels(0, 100, 200, 40, 80);
        var two = new byte[8];
        new MipChain().Shrink(five, 5, 1, two, 2, 1);
        Assert.Equal(75, two[0]);
        Assert.Equal(50, two[4]);
    }

    [Fact]
    public void The_chain_starts_with_the_pixels_as_they_are_and_ends_in_one_texel()
    {
        var pixels = new Color32[4 * 2];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)(i * 30), (byte)(255 - i * 30), 7, 255);
        var chain = new byte[MipChain.ByteCount(4, 2)];
        new MipChain().Build(pixels, 4, 2, chain);
        Assert.Equal(MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray(), chain[..32]);
        // 4x2, 2x1, 1x1: the last level is the blend of the two before it.
        var (a, b) = (chain[32..36], chain[36..40]);
        Assert.Equal((byte)(a[0] + (((b[0] - a[0]) * 128 + 128) >> 8)), chain[40]);
        Assert.Equal(255, chain[43]);
    }

    /// <summary>The quick way for a level of exactly half the size (four texels a step, and the texels left over one by one) gives what sampling gives.</summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    [InlineData(5, 3)]
    [InlineData(650, 475)]
    public void Halving_gives_what_sampling_at_each_centre_gives(int width, int height)
    {
        var source = new byte[width * height * 16];
        new Random(width * 31 + height).NextBytes(source);
        var halved = new byte[width * height * 4];
        var sampled = new byte[width * height * 4];
        MipChain.Halve(source, halved, width, height);
        new MipChain().Sample(source, 2 * width, 2 * height, sampled, width, height);
        Assert.Equal(sampled, halved);
    }

    private static byte[] Texels(params byte[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++) bytes[i * 4] = bytes[i * 4 + 1] = bytes[i * 4 + 2] = bytes[i * 4 + 3] = values[i];
        return bytes;
    }
}

/// <summary>The chain made here against the levels the GL driver makes itself, read back from it.</summary>
[Collection("Raylib")]
[Trait("Category", "Window")]
public sealed unsafe class MipChainWindowTests
{
    private const int Texture2DTarget = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;

    /// <summary>
    /// On the software renderer (the one the window tests run on) every level is the driver's, for
    /// sizes the game's pictures have: powers of two, even sizes, odd ones, and large. Another
    /// driver may blend its own levels otherwise; there nothing is compared.
    /// </summary>
    [Fact]
    public void Each_level_is_the_one_the_software_renderer_makes_itself()
    {
        VirtualDisplay.Ensure();
        var dir = TempFolder.Make("touchline-mips");
        var scenes = new SceneRegistry().Add("Empty", _ => { });
        using var host = new DesktopHost(new DesktopOptions { Scene = "Empty", Mute = true, SettingsFolder = dir, Windowed = (320, 200) }, new ScriptedRawDevice(), scenes);
        Assert.True(host.Open(), "the window did not open: " + string.Join("\n", host.Log.RecentLines));
        if (!GlInfo.IsSoftware(GlInfo.Renderer())) return;
        var gl = NativeLibrary.Load("libGL.so.1");
        var bind = (delegate* unmanaged<int, uint, void>)NativeLibrary.GetExport(gl, "glBindTexture");
        var read = (delegate* unmanaged<int, int, int, int, void*, void>)NativeLibrary.GetExport(gl, "glGetTexImage");

        var random = new Random(28);
        var mips = new MipChain();
        foreach (var (width, height) in new[] { (4, 64), (64, 64), (288, 86), (378, 82), (33, 17), (3, 5), (1300, 950), (1, 9) })
        {
            var pixels = new Color32[width * height];
            for (int i = 0; i < pixels.Length; i++)
                pixels[i] = i % 3 == 0 ? new Color32((byte)i, (byte)(i / width), 128, 255) : new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
            var chain = new byte[MipChain.ByteCount(width, height)];
            mips.Build(pixels, width, height, chain);

            Raylib_cs.Texture2D texture;
            fixed (Color32* p = pixels)
                texture = Raylib.LoadTextureFromImage(new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            Raylib.GenTextureMipmaps(ref texture);
            try
            {
                Assert.Equal(MipChain.LevelCount(width, height), texture.Mipmaps);
                int at = 0;
                for (int level = 0; level < texture.Mipmaps; level++)
                {
                    var (w, h) = MipChain.LevelSize(width, height, level);
                    var driver = new byte[w * h * 4];
                    bind(Texture2DTarget, texture.Id);
                    fixed (byte* d = driver) read(Texture2DTarget, level, Rgba, UnsignedByte, d);
                    var ours = chain.AsSpan(at, driver.Length);
                    int differ = 0, most = 0;
                    for (int i = 0; i < driver.Length; i++)
                    {
                        int d = Math.Abs(driver[i] - ours[i]);
                        if (d != 0) differ++;
                        most = Math.Max(most, d);
                    }
                    // The driver places a sample a hair differently now and then (one 256th of a texel
                    // in a row or column of a large level): a byte off by one there, nowhere else.
                    Assert.True(most <= 1 && differ * 1000L <= driver.Length, $"{width}x{height}, level {level} ({w}x{h}): {differ} of {driver.Length} bytes differ from the driver's, by up to {most}");
                    at += driver.Length;
                }
            }
            finally
            {
                Raylib.UnloadTexture(texture);
            }
        }
    }

    /// <summary>A large smooth picture whose levels were made on a worker ahead of its upload is sent with the very levels made at the upload.</summary>
    [Fact]
    public void Levels_made_ahead_on_a_worker_are_the_ones_made_at_the_upload()
    {
        VirtualDisplay.Ensure();
        var dir = TempFolder.Make("touchline-mips-away");
        var scenes = new SceneRegistry().Add("Empty", _ => { });
        using var host = new DesktopHost(new DesktopOptions { Scene = "Empty", Mute = true, SettingsFolder = dir, Windowed = (320, 200) }, new ScriptedRawDevice(), scenes);
        Assert.True(host.Open(), "the window did not open: " + string.Join("\n", host.Log.RecentLines));
        var gl = NativeLibrary.Load("libGL.so.1");
        var bind = (delegate* unmanaged<int, uint, void>)NativeLibrary.GetExport(gl, "glBindTexture");
        var read = (delegate* unmanaged<int, int, int, int, void*, void>)NativeLibrary.GetExport(gl, "glGetTexImage");

        const int width = 600, height = 342;
        var random = new Random(7);
        Touchline.Platform.Texture2D Picture()
        {
            var t = new Touchline.Platform.Texture2D(width, height, "Large") { Smooth = true };
            var pixels = t.Pixels;
            for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
            return t;
        }
        var here = Picture();
        var ahead = Picture();
        Array.Copy(here.Pixels, ahead.Pixels, here.Pixels.Length);
        using var cache = new GpuCache(new DiagnosticLog());
        var blocky = new Touchline.Platform.Texture2D(8, 8, "Blocky") { Smooth = false };
        Assert.True(cache.LevelsMadeAway(blocky), "a blocky picture has no levels to make");
        Assert.False(cache.LevelsMadeAway(ahead), "the levels were made on the drawing thread, not begun on a worker");
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!cache.LevelsMadeAway(ahead) && DateTime.UtcNow < until) Thread.Sleep(1);
        Assert.True(cache.LevelsMadeAway(ahead), "the worker never made the levels");

        var a = cache.Texture(ahead);
        var b = cache.Texture(here);
        Assert.Equal(MipChain.LevelCount(width, height), a.Mipmaps);
        for (int level = 0; level < a.Mipmaps; level++)
        {
            var (w, h) = MipChain.LevelSize(width, height, level);
            var fromAhead = new byte[w * h * 4];
            var fromHere = new byte[w * h * 4];
            bind(Texture2DTarget, a.Id);
            fixed (byte* d = fromAhead) read(Texture2DTarget, level, Rgba, UnsignedByte, d);
            bind(Texture2DTarget, b.Id);
            fixed (byte* d = fromHere) read(Texture2DTarget, level, Rgba, UnsignedByte, d);
            Assert.True(fromHere.AsSpan().SequenceEqual(fromAhead), $"level {level} ({w}x{h}) differs");
        }
    }
}
