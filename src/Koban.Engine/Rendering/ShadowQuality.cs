namespace Koban.Engine.Rendering;

/// <summary>Which shadows the world draws, whatever its lights ask for.</summary>
public enum ShadowQuality
{
    /// <summary>No shadows at all.</summary>
    Disable,
    /// <summary>Hard shadows only: soft lights cast hard shadows.</summary>
    HardOnly,
    /// <summary>Hard and soft shadows, as each light asks.</summary>
    All,
}
