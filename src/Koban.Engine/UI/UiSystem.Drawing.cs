using System.Numerics;

namespace Koban.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// Lays out every root and lists what to draw, roots in sort order and each tree in hierarchy order. Fully
    /// transparent items are left out. The caret of the focused text input follows its label while it blinks on.
    /// </summary>
    public List<UiDrawItem> CollectDrawItems() => CollectDrawItems([]);

    /// <summary>The same, into <paramref name="items"/> (cleared first), so a window can reuse one list every frame.</summary>
    public List<UiDrawItem> CollectDrawItems(List<UiDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.Clear();
        UpdateAllLayouts();
        var graphics = _drawGraphics;
        var focused = FocusedInput;
        var now = _world.Clock.UnscaledTime;
        foreach (var root in SortedRoots(_drawRoots))
        {
            if (root.UpdateOcclusion()) continue;
            graphics.Clear();
            CollectGraphics(root.SceneObject, graphics);
            foreach (var g in graphics)
            {
                var alpha = UiGroup.EffectiveAlpha(g.SceneObject);
                var color = g.Color * TintOf(g);
                color = color with { A = Math.Clamp(color.A * alpha, 0f, 1f) };
                var quad = g.Rect.Corners;
                var ppu = UnitSize(quad, g.Rect.LocalRect);
                var kind = g switch
                {
                    UiLabel => UiDrawKind.Label,
                    UiTextureImage => UiDrawKind.Texture,
                    _ => UiDrawKind.Image,
                };
                if (color.A > 0f) items.Add(new UiDrawItem(kind, root, g, quad, color, ppu));
                if (focused is not null && focused.TextLabel == g && focused.CaretVisible(now) && CaretQuad(focused, (UiLabel)g) is { } caret)
                {
                    var c = focused.CaretColor;
                    items.Add(new UiDrawItem(UiDrawKind.Solid, root, g, caret, c with { A = Math.Clamp(c.A * alpha, 0f, 1f) }, ppu));
                }
            }
        }
        return items;
    }

    /// <summary>
    /// The tint of the control whose target <paramref name="g"/> is, or white. The control sits on the graphic's
    /// object or an ancestor inside its root (a slider tints the handle below it).
    /// </summary>
    private static Color TintOf(UiGraphic g)
    {
        for (var t = g.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is UiControl control && control.IsActiveAndEnabled && control.ResolvedTarget == g) return control.CurrentTint;
            if (t.SceneObject.Get<UiRoot>() is not null) break;
        }
        return Color.White;
    }

    private static float UnitSize(UiQuad q, RectF local)
    {
        if (local.Height > 0f) return Vector3.Distance(q.TopLeft, q.BottomLeft) / local.Height;
        if (local.Width > 0f) return Vector3.Distance(q.BottomRight, q.BottomLeft) / local.Width;
        return 1f;
    }

    /// <summary>The caret as a thin box before character <see cref="UiTextInput.CaretIndex"/> of the label's lines.</summary>
    internal UiQuad? CaretQuad(UiTextInput input, UiLabel label)
    {
        var lines = label.LayLines(TextMeasure);
        var lineHeight = TextMeasure.LineHeight(label.FontSize) * label.LineSpacing;
        var rect = label.Rect.LocalRect;
        var x = 0f;
        var top = 0f;
        if (lines.Count == 0)
        {
            x = rect.Width * UiAlignMath.Horizontal(label.Alignment);
            top = (rect.Height - lineHeight) * UiAlignMath.FromTop(label.Alignment);
        }
        else
        {
            var line = lines[^1];
            foreach (var l in lines)
            {
                if (input.CaretIndex <= l.Start + l.Text.Length)
                {
                    line = l;
                    break;
                }
            }
            var before = Math.Clamp(input.CaretIndex - line.Start, 0, line.Text.Length);
            x = line.Offset.X + TextMeasure.LineWidth(line.Text.AsSpan(0, before), label.FontSize);
            top = line.Offset.Y;
        }
        var w = input.CaretWidth;
        var box = new RectF(rect.XMin + x - w * 0.5f, rect.YMax - top - lineHeight, w, lineHeight);
        return label.Rect.MapQuad(label.Rect.ToOutput(), box);
    }

    /// <summary>
    /// Projects a world-space quad through the main camera to screen pixels (origin top-left, y down); null
    /// without a main camera or when a corner lies behind it.
    /// </summary>
    public UiQuad? ProjectToScreen(UiQuad world)
    {
        if (_world.Rendering.MainCamera is not { } camera) return null;
        var h = ScreenSize.Y;
        Vector3? P(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p);
            return s.Z <= 0f ? null : new Vector3(s.X, h - s.Y, s.Z);
        }
        if (P(world.BottomLeft) is not { } a || P(world.TopLeft) is not { } b || P(world.TopRight) is not { } c || P(world.BottomRight) is not { } d) return null;
        return new UiQuad(a, b, c, d);
    }
}
