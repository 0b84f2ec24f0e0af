namespace Koban.Engine.Rendering;

/// <summary>How a texture is sampled between pixels.</summary>
public enum TextureFilter
{
    /// <summary>Nearest pixel: hard pixel edges.</summary>
    Point,
    /// <summary>Linear blend of neighbouring pixels.</summary>
    Bilinear,
}
