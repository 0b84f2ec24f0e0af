namespace Koban.Engine.Rendering;

/// <summary>
/// Surface settings of the lit shader: base colour ("_Color"), emission colour ("_EmissionColor"), an optional
/// texture and opaque or transparent blending. A material is a shared asset: every renderer that holds it changes
/// when it changes. Per-renderer colours belong in a <see cref="MaterialPropertyBlock"/>.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    /// <summary>A copy with the same settings and texture (the texture itself is shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        EmissionColor = source.EmissionColor;
        MainTexture = source.MainTexture;
        RenderMode = source.RenderMode;
    }

    public string Name { get; set; }

    /// <summary>Base colour ("_Color"); alpha is used by transparent materials.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Emitted colour ("_EmissionColor"); channels may exceed 1 for a brighter glow.</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>Texture multiplied with the base colour; none: plain colour.</summary>
    public Texture2D? MainTexture { get; set; }

    public MaterialRenderMode RenderMode { get; set; } = MaterialRenderMode.Opaque;

    /// <summary>The renderer this copy was made for by <see cref="Renderer.Material"/>; null for shared materials.</summary>
    internal Renderer? InstanceOwner { get; set; }

    /// <summary>Sets "_Color" or "_EmissionColor"; other names are an error.</summary>
    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case ShaderProperty.Color:
                Color = value;
                break;
            case ShaderProperty.EmissionColor:
                EmissionColor = value;
                break;
            default:
                throw new ArgumentException($"The lit shader has no colour property '{property}'.", nameof(property));
        }
    }

    /// <summary>Reads "_Color" or "_EmissionColor"; other names are an error.</summary>
    public Color GetColor(string property) => property switch
    {
        ShaderProperty.Color => Color,
        ShaderProperty.EmissionColor => EmissionColor,
        _ => throw new ArgumentException($"The lit shader has no colour property '{property}'.", nameof(property)),
    };

    public override string ToString() => Name;
}
