namespace Koban.Engine.UI;

/// <summary>
/// A picture the UI draws: 8-bit RGBA pixels in memory, top row first. Shared between elements like any asset
/// (copies of a template keep the same texture). The desktop layer uploads it on first use and again after
/// <see cref="MarkChanged"/>.
/// </summary>
public sealed class UiTexture
{
    public UiTexture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top; write through <see cref="SetPixel"/> or directly, then call <see cref="MarkChanged"/>.</summary>
    public byte[] Pixels { get; }

    /// <summary>Grows whenever the pixels change, so drawers know to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Sets the pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}×{Height}.");
        var i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= Width || (uint)y >= Height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}×{Height}.");
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Fills every pixel from <paramref name="paint"/>(x, y), with x and y in 0..1 from the top-left, then marks the change.</summary>
    public UiTexture Paint(Func<float, float, Color> paint)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                SetPixel(x, y, paint((x + 0.5f) / Width, (y + 0.5f) / Height));
        MarkChanged();
        return this;
    }

    public void MarkChanged() => Version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
