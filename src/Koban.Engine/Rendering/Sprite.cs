using System.Numerics;

namespace Koban.Engine.Rendering;

/// <summary>A rectangle of a texture drawn as an image, with a pivot (0..1 across the rectangle, from its bottom-left).</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, PixelRect rect, Vector2 pivot, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"The rectangle does not fit the {texture.Width} × {texture.Height} texture.");
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Name = name ?? texture.Name;
    }

    /// <summary>A sprite covering the whole texture, pivoted at its centre.</summary>
    public static Sprite FromTexture(Texture2D texture) => new(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f));

    public string Name { get; set; }

    public Texture2D Texture { get; }

    public PixelRect Rect { get; }

    public Vector2 Pivot { get; }

    public override string ToString() => Name;
}
