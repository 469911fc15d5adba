namespace Touchline.Platform;

/// <summary>An image made in code: RGBA pixels, row 0 at the top.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }
    /// <summary>Bumped by <see cref="Apply"/> so a renderer knows to upload the pixels again.</summary>
    public int Version { get; private set; }
    /// <summary>Smooth (bilinear) or blocky sampling.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Repeat the texture beyond 0..1 texture coordinates (a pattern tiled across a surface) or clamp it.</summary>
    public bool Repeat { get; set; }

    public Color32 GetPixel(int x, int y) => Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) Pixels[y * Width + x] = c;
    }

    public void Fill(Color32 c) => Array.Fill(Pixels, c);
    public void Apply() => Version++;
}

/// <summary>A picture cut from a texture (the whole texture when no rectangle is given).</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect? area = null, string name = "")
    {
        Texture = texture;
        Area = area ?? new Rect(0, 0, texture.Width, texture.Height);
        Name = name.Length > 0 ? name : texture.Name;
    }

    public Texture2D Texture { get; }
    public Rect Area { get; }
    public string Name { get; }
}
