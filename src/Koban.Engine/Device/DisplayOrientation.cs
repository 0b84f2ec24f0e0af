namespace Koban.Engine;

/// <summary>How the screen is turned relative to the device's natural upright position.</summary>
public enum DisplayOrientation
{
    /// <summary>Upright.</summary>
    Portrait,
    /// <summary>Upside down.</summary>
    PortraitUpsideDown,
    /// <summary>Landscape, the device turned left (counter-clockwise) from upright.</summary>
    LandscapeLeft,
    /// <summary>Landscape, the device turned right (clockwise) from upright.</summary>
    LandscapeRight,
    /// <summary>Follow the device among the allowed orientations (a request only, never the current state).</summary>
    Automatic,
}
