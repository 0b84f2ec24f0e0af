namespace Koban.Engine.UI;

/// <summary>How much of an image is drawn for its fill amount.</summary>
public enum UiFillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,

    /// <summary>A share of the width from the fill origin (0 left, 1 right).</summary>
    Horizontal,

    /// <summary>A share of the height from the fill origin (0 bottom, 1 top).</summary>
    Vertical,

    /// <summary>A sector about the centre starting at the fill origin (0 bottom, 1 right, 2 top, 3 left), a full turn at amount 1.</summary>
    Radial360,
}
