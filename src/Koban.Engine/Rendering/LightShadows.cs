namespace Koban.Engine.Rendering;

/// <summary>The shadows a light casts.</summary>
public enum LightShadows
{
    None,
    /// <summary>One shadow-map sample per pixel: sharp, stair-stepped edges.</summary>
    Hard,
    /// <summary>Several filtered samples per pixel: soft edges.</summary>
    Soft,
}
