using System.Numerics;

namespace Koban.Engine.UI;

/// <summary>
/// Something a UI element draws in its rectangle. Disabled graphics are neither drawn nor hit. With
/// <see cref="RaycastTarget"/> the graphic takes the pointer; the click goes to the nearest control on its object
/// or an ancestor.
/// </summary>
public abstract class UiGraphic : Component
{
    /// <summary>Colour multiplied into what is drawn (red, green, blue, alpha, 0..1).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic takes the pointer; off lets clicks through to what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle (added when missing).</summary>
    public UiRect Rect => SceneObject.Get<UiRect>() ?? SceneObject.Add<UiRect>();

    /// <summary>The size the content wants, in UI units; null when it has none (layout then keeps the current size).</summary>
    internal virtual Vector2? PreferredSize(IUiTextMeasure measure) => null;

    protected internal override void OnCreated() => _ = Rect;
}
