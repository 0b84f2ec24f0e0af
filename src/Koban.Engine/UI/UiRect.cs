using System.Numerics;

namespace Koban.Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle. Units are the root's UI units (screen pixels
/// divided by the root's scale factor, or world units scaled by a world-space root's transform); x grows right
/// and y grows up. The anchors are fractions of the parent rectangle (0,0 its bottom-left, 1,1 its top-right);
/// the anchored position places the pivot relative to the anchor point; the size is the anchors' span plus
/// <see cref="SizeDelta"/>. The object's transform adds its local scale and rotation about the pivot; its
/// local position is not used. Children draw in transform-children order, later ones on top.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Lower-left anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point the rectangle is placed, scaled and turned about, as a fraction of its own size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point, in UI units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the anchors' span, in UI units (the size itself when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Stretches over the whole parent rectangle, with insets from its edges in UI units.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2(left * (1f - Pivot.X) - right * Pivot.X, bottom * (1f - Pivot.Y) - top * Pivot.Y);
    }

    /// <summary>The root this element belongs to (the nearest on itself or an ancestor), or null.</summary>
    public UiRoot? Root => SceneObject.FindInParents<UiRoot>();

    /// <summary>The nearest ancestor's rectangle, or null for a root or a loose element.</summary>
    public UiRect? ParentRect
    {
        get
        {
            if (IsRootRect) return null;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.Get<UiRect>() is { } r) return r;
            return null;
        }
    }

    internal bool IsRootRect => SceneObject.Get<UiRoot>() is not null;

    /// <summary>Current size in UI units (computed from the anchors and the parent's size).</summary>
    public Vector2 Size
    {
        get
        {
            if (SceneObject.Get<UiRoot>() is { } root) return root.RootSize(this);
            var ps = ParentRect?.Size ?? Vector2.Zero;
            return (AnchorMax - AnchorMin) * ps + SizeDelta;
        }
    }

    /// <summary>Sets <see cref="SizeDelta"/> so that the size becomes <paramref name="size"/> under the current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var ps = ParentRect?.Size ?? Vector2.Zero;
        SizeDelta = size - (AnchorMax - AnchorMin) * ps;
    }

    /// <summary>The rectangle in its own space: relative to the pivot, in UI units, y up.</summary>
    public RectF LocalRect
    {
        get
        {
            var s = Size;
            return new RectF(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>
    /// Position of the pivot relative to the parent's pivot, in the parent's UI units (x right, y up). Setting it
    /// moves <see cref="AnchoredPosition"/> under the current anchors and parent size.
    /// </summary>
    public Vector2 PositionInParent
    {
        get => AnchorReference() + AnchoredPosition;
        set => AnchoredPosition = value - AnchorReference();
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var ps = parent.Size;
        var parentMin = -parent.Pivot * ps;
        var anchor = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
        return parentMin + anchor * ps;
    }

    /// <summary>From this element's space to the root's output space (screen pixels y up, or world).</summary>
    internal Matrix4x4 ToOutput()
    {
        if (SceneObject.Get<UiRoot>() is { } root) return root.RootMatrix(this);
        var parent = ParentRect;
        var t = Transform;
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                    Matrix4x4.CreateTranslation(new Vector3(PositionInParent, 0f));
        return parent is null ? local : local * parent.ToOutput();
    }

    /// <summary>
    /// The four corners (bottom-left, top-left, top-right, bottom-right of the rectangle) in output space: screen
    /// pixels with the origin at the top-left and y down for a screen-space root, world space for a world-space root.
    /// </summary>
    public UiQuad Corners
    {
        get
        {
            var r = LocalRect;
            return MapQuad(ToOutput(), r);
        }
    }

    internal UiQuad MapQuad(Matrix4x4 m, RectF r)
    {
        var q = new UiQuad(
            Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m),
            Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m));
        return Root is { Space: UiRootSpace.Screen } root ? q.FlipY(root.ScreenSize.Y) : q;
    }

    /// <summary>Bounding box of the corners on the screen, in pixels (origin top-left, y down); empty for world-space roots.</summary>
    public RectF ScreenRect => Root is { Space: UiRootSpace.Screen } ? Corners.Bounds() : default;

    /// <summary>Maps a screen point (pixels, origin top-left, y down) into this element's space; false for world-space roots.</summary>
    internal bool TryScreenToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (Root is not { Space: UiRootSpace.Screen } root) return false;
        if (!Matrix4x4.Invert(ToOutput(), out var inv)) return false;
        var p = Vector3.Transform(new Vector3(screen.X, root.ScreenSize.Y - screen.Y, 0f), inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>True when the screen point (pixels, origin top-left, y down) lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => TryScreenToLocal(screen, out var p) && LocalRect.Contains(p);

    /// <summary>
    /// Used by layout containers: places the rectangle on one axis by its left (axis 0) or top (axis 1) edge,
    /// <paramref name="offset"/> right of or down from the parent's left or top edge, with <paramref name="size"/>.
    /// </summary>
    internal void PlaceOnAxis(int axis, float offset, float size)
    {
        Vector2 aMin = AnchorMin, aMax = AnchorMax, delta = SizeDelta, pos = AnchoredPosition;
        if (axis == 0)
        {
            aMin.X = aMax.X = 0f;
            delta.X = size;
            pos.X = offset + Pivot.X * size;
        }
        else
        {
            aMin.Y = aMax.Y = 1f;
            delta.Y = size;
            pos.Y = -offset - (1f - Pivot.Y) * size;
        }
        AnchorMin = aMin;
        AnchorMax = aMax;
        SizeDelta = delta;
        AnchoredPosition = pos;
    }
}
