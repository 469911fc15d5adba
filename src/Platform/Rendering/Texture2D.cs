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
        pixels = new Color32[width * height];
    }

    private Texture2D(int width, int height, string name, Action<Texture2D> paint) : this(1, 1, name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        pendingPaint = paint;
    }

    /// <summary>
    /// A texture painted the first time its pixels are read: a scene can hand out a picture for each
    /// of many choices while only the ones shown (or looked at) are ever painted.
    /// </summary>
    public static Texture2D PaintedWhenRead(int width, int height, string name, Action<Texture2D> paint) => new(width, height, name, paint);

    // One gate per texture: a picture painted on a worker thread (the stadium's, behind the title)
    // must not hold up the game's thread painting another.
    private readonly object paintGate = new();
    // The texture this thread is painting now: its painter reads and writes the pixels freely.
    [ThreadStatic] private static Texture2D? paintingNow;
    private Color32[] pixels;
    private volatile Action<Texture2D>? pendingPaint;

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    public Color32[] Pixels
    {
        get
        {
            if (pendingPaint != null && paintingNow != this) PaintNow();
            return pixels;
        }
    }

    /// <summary>Whether the pixels are there (false until a texture painted when read is first read).</summary>
    public bool IsPainted => pendingPaint == null;

    /// <summary>Paints once; a reader on another thread waits until the picture is whole.</summary>
    private void PaintNow()
    {
        lock (paintGate)
        {
            var paint = pendingPaint;
            if (paint == null) return;
            pixels = new Color32[Width * Height];
            var outer = paintingNow;
            paintingNow = this;
            try { paint(this); }
            finally { paintingNow = outer; }
            pendingPaint = null;
        }
    }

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
