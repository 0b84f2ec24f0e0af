namespace Koban.Engine.Rendering;

/// <summary>Whether a renderer casts shadows from the directional light.</summary>
public enum ShadowCastingMode
{
    Off,
    /// <summary>Casts shadows from its front faces.</summary>
    On,
    /// <summary>Casts shadows from both sides of its faces (open or flat geometry).</summary>
    TwoSided,
    /// <summary>Casts shadows but is not drawn itself.</summary>
    ShadowsOnly,
}
