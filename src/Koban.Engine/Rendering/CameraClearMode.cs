namespace Koban.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearMode
{
    /// <summary>Colour (the camera's background colour) and depth: the usual first camera.</summary>
    SolidColor,
    /// <summary>Depth only: the picture of earlier cameras stays and this camera draws on top (first-person weapons).</summary>
    DepthOnly,
    /// <summary>Nothing is cleared.</summary>
    Nothing,
}
