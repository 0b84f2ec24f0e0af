namespace Koban.Engine.UI;

/// <summary>A region of a texture drawn by an image; its natural size is the region's size in pixels.</summary>
public sealed class UiSprite
{
    /// <summary>A sprite over the whole texture.</summary>
    public UiSprite(UiTexture texture) : this(texture, new RectF(0, 0, texture.Width, texture.Height)) { }

    /// <summary>A sprite over <paramref name="region"/> (pixels, from the texture's top-left, y down).</summary>
    public UiSprite(UiTexture texture, RectF region)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (region.X < 0 || region.Y < 0 || region.XMax > texture.Width || region.YMax > texture.Height || region.Width <= 0 || region.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(region), region, $"The region must lie inside the {texture.Width}×{texture.Height} texture.");
        Texture = texture;
        Region = region;
    }

    public UiTexture Texture { get; }

    /// <summary>Pixels of the texture used, from its top-left, y down.</summary>
    public RectF Region { get; }

    public override string ToString() => $"sprite of {Texture.Name} {Region}";
}
