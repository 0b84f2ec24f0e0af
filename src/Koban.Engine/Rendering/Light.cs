namespace Koban.Engine.Rendering;

/// <summary>
/// A light on its object. A directional light shines along its object's forward axis (+z); the first active one
/// lights the world and may cast shadows, limited by <see cref="RenderingSystem.ShadowQuality"/>.
/// </summary>
public sealed class Light : Component
{
    private float _intensity = 1f;
    private float _shadowStrength = 1f;

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness factor applied to <see cref="Color"/> (0 or more).</summary>
    public float Intensity
    {
        get => _intensity;
        set
        {
            _intensity = Guard.FiniteNotNegative(value, nameof(value), "Intensity must be 0 or more.");
        }
    }

    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    /// <summary>How dark shadows are: 0 leaves them lit, 1 removes this light's contribution completely.</summary>
    public float ShadowStrength
    {
        get => _shadowStrength;
        set => _shadowStrength = MathEx.Clamp01(value);
    }
}
