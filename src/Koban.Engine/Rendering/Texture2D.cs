namespace Koban.Engine.Rendering;

/// <summary>
/// An RGBA image made in code: 8 bits per channel, rows from the bottom (y = 0) to the top. Pixel changes are
/// kept in memory until <see cref="Apply"/>, which tells the renderer to upload the texture again.
/// </summary>
public sealed class Texture2D
{
    private readonly byte[] _pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width} × {height} pixels is not possible.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>True: coordinates outside 0..1 repeat the image; false: they clamp to its edge.</summary>
    public bool Repeat { get; set; }

    /// <summary>Grows with every <see cref="Apply"/>.</summary>
    public long Version { get; private set; }

    /// <summary>The pixel bytes (R, G, B, A per pixel, bottom row first); call <see cref="Apply"/> after changing them.</summary>
    public Span<byte> PixelData => _pixels;

    public void SetPixel(int x, int y, Color color)
    {
        var i = Offset(x, y);
        _pixels[i] = ToByte(color.R);
        _pixels[i + 1] = ToByte(color.G);
        _pixels[i + 2] = ToByte(color.B);
        _pixels[i + 3] = ToByte(color.A);
    }

    public Color GetPixel(int x, int y)
    {
        var i = Offset(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets every pixel to <paramref name="color"/>.</summary>
    public void Fill(Color color)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++) SetPixel(x, y, color);
    }

    /// <summary>Marks the pixels as changed so the renderer uploads them before the next draw.</summary>
    public void Apply() => Version++;

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} × {Height} texture '{Name}'.");
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(MathEx.Clamp01(v) * 255f);

    public override string ToString() => Name;
}
