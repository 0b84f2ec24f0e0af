using Koban.Engine;
using Koban.Engine.Rendering;

namespace Koban.Game.Assets;

/// <summary>Ready-made lit materials. Each call makes a new material; share the result between objects that look alike.</summary>
public static class Materials
{
    /// <summary>A plain lit colour.</summary>
    public static Material Lit(Color color, string name = "Lit") => new(name) { Color = color };

    /// <summary>A lit colour that also glows with <paramref name="emission"/>.</summary>
    public static Material Glowing(Color color, Color emission, string name = "Glowing") => new(name) { Color = color, EmissionColor = emission };

    /// <summary>An alpha-blended colour (its alpha is the opacity).</summary>
    public static Material Transparent(Color color, string name = "Transparent") =>
        new(name) { Color = color, RenderMode = MaterialRenderMode.Transparent };

    /// <summary>A lit texture tinted by <paramref name="tint"/> (white: the texture as it is).</summary>
    public static Material Textured(Texture2D texture, Color? tint = null, bool transparent = false, string name = "Textured") =>
        new(name)
        {
            MainTexture = texture,
            Color = tint ?? Color.White,
            RenderMode = transparent ? MaterialRenderMode.Transparent : MaterialRenderMode.Opaque,
        };
}
