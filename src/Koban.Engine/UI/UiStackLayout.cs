using System.Numerics;

namespace Koban.Engine.UI;

/// <summary>
/// Arranges the active child rectangles in a row (<see cref="UiRowLayout"/>) or a column (<see cref="UiColumnLayout"/>)
/// inside <see cref="Padding"/>, <see cref="Spacing"/> apart, the run placed by <see cref="ChildAlignment"/>. With
/// "control child size" on an axis the children get their preferred sizes (from <see cref="UiLayoutItem"/>, a
/// nested container or their text), otherwise they keep their own; "force expand" shares the free space out to
/// every child. The UI runs layout every frame before pointer routing and drawing;
/// <see cref="UiSystem.RebuildLayoutNow"/> runs it at once for one subtree.
/// </summary>
public abstract class UiStackLayout : Component
{
    // Scratch of the layout passes, reused from frame to frame and not copied with the component.
    [RuntimeState] private readonly List<UiRect> _children = [];
    [RuntimeState] private Vector2[] _offsets = [];
    [RuntimeState] private Vector2[] _sizes = [];
    [RuntimeState] private UiLayoutSizes[] _items = [];

    public UiPadding Padding { get; set; } = new();

    /// <summary>Gap between neighbouring children, in UI units.</summary>
    public float Spacing { get; set; }

    public UiAlign ChildAlignment { get; set; } = UiAlign.TopLeft;

    public bool ControlChildWidth { get; set; }

    public bool ControlChildHeight { get; set; }

    public bool ForceExpandWidth { get; set; } = true;

    public bool ForceExpandHeight { get; set; } = true;

    /// <summary>Lay the children out from the last to the first.</summary>
    public bool ReverseOrder { get; set; }

    /// <summary>0: children run left to right; 1: top to bottom.</summary>
    internal abstract int MainAxis { get; }

    public UiRect Rect => SceneObject.Get<UiRect>() ?? SceneObject.Add<UiRect>();

    protected internal override void OnCreated() => _ = Rect;

    internal bool Controls(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;

    internal bool Expands(int axis) => axis == 0 ? ForceExpandWidth : ForceExpandHeight;

    internal int PadLow(int axis) => axis == 0 ? Padding.Left : Padding.Top;

    internal int PadTotal(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>Alignment fraction on an axis: 0 left or top, 1 right or bottom.</summary>
    internal float AlignFraction(int axis) => axis == 0 ? UiAlignMath.Horizontal(ChildAlignment) : UiAlignMath.FromTop(ChildAlignment);

    /// <summary>The children taking part in the layout, in layout order.</summary>
    internal List<UiRect> LayoutChildren()
    {
        // Reused: a container's own passes never overlap (nested containers use their own lists).
        var list = _children;
        list.Clear();
        foreach (var t in Transform.Children)
        {
            var o = t.SceneObject;
            if (!o.ActiveSelf || o.Get<UiRect>() is not { } r) continue;
            if (o.Get<UiLayoutItem>() is { IgnoreLayout: true, IsActiveAndEnabled: true }) continue;
            list.Add(r);
        }
        if (ReverseOrder) list.Reverse();
        return list;
    }

    /// <summary>
    /// Places the children on one axis (0: x, 1: y). The UI runs x for a whole tree before y, so wrapped text
    /// knows its width when heights are worked out.
    /// </summary>
    internal void Arrange(int axis, IUiTextMeasure measure)
    {
        var children = LayoutChildren();
        if (children.Count == 0) return;
        var size = Rect.Size;
        var offsets = Scratch(ref _offsets, children.Count);
        var sizes = Scratch(ref _sizes, children.Count);
        for (var i = 0; i < children.Count; i++) sizes[i] = children[i].Size;
        if (axis == MainAxis) AlongMain(children, axis, size, measure, offsets, sizes);
        else AcrossMain(children, axis, size, measure, offsets, sizes);
        for (var i = 0; i < children.Count; i++) children[i].PlaceOnAxis(axis, Get(offsets[i], axis), Get(sizes[i], axis));
    }

    private void AlongMain(List<UiRect> children, int axis, Vector2 size, IUiTextMeasure measure, Vector2[] offsets, Vector2[] sizes)
    {
        var inner = Get(size, axis) - PadTotal(axis);
        var controls = Controls(axis);
        var gaps = Spacing * (children.Count - 1);
        float totalMin = gaps, totalPref = gaps, totalFlex = 0f;
        var items = Scratch(ref _items, children.Count);
        for (var i = 0; i < children.Count; i++)
        {
            items[i] = ChildSizes(children[i], axis, controls, measure);
            totalMin += items[i].Min;
            totalPref += items[i].Preferred;
            totalFlex += items[i].Flexible;
        }
        var lerp = inner >= totalPref || totalPref <= totalMin ? 1f : Math.Clamp((inner - totalMin) / (totalPref - totalMin), 0f, 1f);
        var flexUnit = inner > totalPref && totalFlex > 0f ? (inner - totalPref) / totalFlex : 0f;
        var start = totalFlex <= 0f && inner > totalPref ? (inner - totalPref) * AlignFraction(axis) : 0f;
        var pos = PadLow(axis) + start;
        for (var i = 0; i < children.Count; i++)
        {
            var cell = items[i].Min + (items[i].Preferred - items[i].Min) * lerp + items[i].Flexible * flexUnit;
            var own = controls ? cell : Get(sizes[i], axis);
            Set(ref offsets[i], axis, pos + (cell - own) * AlignFraction(axis));
            Set(ref sizes[i], axis, own);
            pos += cell + Spacing;
        }
    }

    private void AcrossMain(List<UiRect> children, int axis, Vector2 size, IUiTextMeasure measure, Vector2[] offsets, Vector2[] sizes)
    {
        var inner = Get(size, axis) - PadTotal(axis);
        var controls = Controls(axis);
        for (var i = 0; i < children.Count; i++)
        {
            float own;
            if (controls)
            {
                var s = ChildSizes(children[i], axis, true, measure);
                own = Math.Clamp(inner, s.Min, MathF.Max(s.Min, s.Flexible > 0f ? inner : s.Preferred));
            }
            else
            {
                own = Get(sizes[i], axis);
            }
            Set(ref offsets[i], axis, PadLow(axis) + (inner - own) * AlignFraction(axis));
            Set(ref sizes[i], axis, own);
        }
    }

    /// <summary>What a child asks for on an axis: its current size when the container does not control it.</summary>
    private UiLayoutSizes ChildSizes(UiRect child, int axis, bool controls, IUiTextMeasure measure)
    {
        var item = child.SceneObject.Get<UiLayoutItem>() is { IsActiveAndEnabled: true } li ? li : null;
        var flex = item is not null && item.Flexible(axis) >= 0f ? item.Flexible(axis) : 0f;
        if (Expands(axis)) flex = MathF.Max(flex, 1f);
        if (!controls)
        {
            var cur = Get(child.Size, axis);
            return new UiLayoutSizes(cur, cur, flex);
        }
        var content = UiLayoutSizes.OfContent(child, axis, measure);
        var min = item is not null && item.Min(axis) >= 0f ? item.Min(axis) : content.Min;
        var pref = item is not null && item.Preferred(axis) >= 0f ? item.Preferred(axis) : content.Preferred;
        return new UiLayoutSizes(min, MathF.Max(min, pref), flex);
    }

    /// <summary>Minimum and preferred size of this container's content on an axis, padding included.</summary>
    internal UiLayoutSizes ContentSizes(int axis, IUiTextMeasure measure)
    {
        var children = LayoutChildren();
        float min = PadTotal(axis), pref = PadTotal(axis), flex = 0f;
        var along = axis == MainAxis;
        if (along && children.Count > 1)
        {
            min += Spacing * (children.Count - 1);
            pref += Spacing * (children.Count - 1);
        }
        float maxMin = 0f, maxPref = 0f;
        foreach (var c in children)
        {
            var s = ChildSizes(c, axis, Controls(axis), measure);
            if (along)
            {
                min += s.Min;
                pref += s.Preferred;
                flex += s.Flexible;
            }
            else
            {
                maxMin = MathF.Max(maxMin, s.Min);
                maxPref = MathF.Max(maxPref, s.Preferred);
                flex = MathF.Max(flex, s.Flexible);
            }
        }
        return new UiLayoutSizes(min + maxMin, pref + maxPref, flex);
    }

    /// <summary>A reused array of at least <paramref name="count"/> cleared items, so layout every frame allocates nothing.</summary>
    private static T[] Scratch<T>(ref T[] array, int count)
    {
        if (array.Length < count) array = new T[Math.Max(count, array.Length * 2)];
        Array.Clear(array, 0, count);
        return array;
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
