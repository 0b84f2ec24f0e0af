namespace Koban.Engine.Rendering;

/// <summary>How a material's surface is blended into the picture.</summary>
public enum MaterialRenderMode
{
    /// <summary>Solid: writes depth, drawn front to back.</summary>
    Opaque,
    /// <summary>Alpha-blended: drawn after opaque surfaces, back to front, without writing depth.</summary>
    Transparent,
}
