using System.Numerics;

namespace Koban.Engine.Rendering;

/// <summary>The directional light's shadow map for this frame.</summary>
public sealed class ShadowSetup
{
    /// <summary>False when no shadow map is drawn (no light, shadows off, or the quality setting forbids them).</summary>
    public bool Enabled { get; internal set; }

    /// <summary>Filtered (soft) or single-sample (hard) look-ups.</summary>
    public bool Soft { get; internal set; }

    /// <summary>0..1: how much of the light a shadow removes.</summary>
    public float Strength { get; internal set; }

    /// <summary>World-to-light-clip matrix (row vectors); light clip depth runs −1 (towards the light) to +1.</summary>
    public Matrix4x4 LightViewProjection { get; internal set; }

    /// <summary>World units covered by one shadow-map texel.</summary>
    public float TexelWorldSize { get; internal set; }

    /// <summary>Shadow map width and height in texels.</summary>
    public int Resolution { get; internal set; }

    public List<ShadowCaster> Casters { get; } = [];
}
