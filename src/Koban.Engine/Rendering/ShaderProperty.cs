namespace Koban.Engine.Rendering;

/// <summary>Names of the colour and texture properties the lit shader reads.</summary>
public static class ShaderProperty
{
    /// <summary>Base colour, multiplied with the texture.</summary>
    public const string Color = "_Color";

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public const string EmissionColor = "_EmissionColor";
}
