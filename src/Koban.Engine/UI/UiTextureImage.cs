using System.Numerics;
using Koban.Engine.Rendering;

namespace Koban.Engine.UI;

/// <summary>A whole texture (or the <see cref="UvRect"/> part of it) stretched over the rectangle; a plain box in <see cref="UiGraphic.Color"/> without one.</summary>
public sealed class UiTextureImage : UiGraphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture shown, in fractions of its size from its bottom-left.</summary>
    public RectF UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    internal override Vector2? PreferredSize(IUiTextMeasure measure) => Texture is { } t ? new Vector2(t.Width, t.Height) : null;
}
