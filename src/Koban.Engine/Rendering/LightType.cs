namespace Koban.Engine.Rendering;

/// <summary>Kinds of light.</summary>
public enum LightType
{
    /// <summary>Parallel light along the light object's forward axis (+z), like the sun; position does not matter.</summary>
    Directional,
}
