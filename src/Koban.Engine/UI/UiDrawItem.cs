namespace Koban.Engine.UI;

/// <summary>
/// One thing to draw, in drawing order. <see cref="Quad"/> is in the root's output space: screen pixels (origin
/// top-left, y down) for screen-space roots, world space for world-space roots. <see cref="Color"/> already holds
/// the control tint and the groups' alpha, clamped to 0..1. <see cref="PixelsPerUnit"/> is the size of one UI unit
/// in output units (pixels on screen), for font sizes.
/// </summary>
public readonly record struct UiDrawItem(UiDrawKind Kind, UiRoot Root, UiGraphic Graphic, UiQuad Quad, Color Color, float PixelsPerUnit);
