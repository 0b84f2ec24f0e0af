namespace Koban.Engine.UI;

/// <summary>How a screen-space root turns screen pixels into UI units.</summary>
public enum UiScaleMode
{
    /// <summary>A fixed factor (<see cref="UiRoot.ConstantScale"/> pixels per UI unit).</summary>
    ConstantPixels,

    /// <summary>Scales with the screen relative to <see cref="UiRoot.ReferenceResolution"/>, blending width and height by <see cref="UiRoot.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreen,
}
