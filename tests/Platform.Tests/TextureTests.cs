namespace Touchline.Platform.Tests;

public class TextureTests
{
    [Fact]
    public async Task A_texture_painted_when_read_is_painted_once_and_whole_for_every_reader()
    {
        int paints = 0;
        var texture = Texture2D.PaintedWhenRead(64, 64, "slow", t =>
        {
            Interlocked.Increment(ref paints);
            // The painter reads back what it wrote, through the texture, as painters do.
            for (int i = 0; i < t.Pixels.Length; i++)
            {
                t.SetPixel(i % 64, i / 64, new Color32(10, 20, 30, 255));
                if (i % 512 == 0) Thread.Sleep(1);
                Assert.Equal(30, t.GetPixel(i % 64, i / 64).B);
            }
        });
        Assert.False(texture.IsPainted);
        Assert.Equal((64, 64), (texture.Width, texture.Height));

        // Readers on several threads at once: none sees a half-painted picture.
        var counts = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => texture.Pixels.Count(p => p.B == 30))));
        Assert.All(counts, c => Assert.Equal(64 * 64, c));
        Assert.Equal(1, paints);
        Assert.True(texture.IsPainted);
        _ = texture.Pixels;
        Assert.Equal(1, paints);
    }
}
