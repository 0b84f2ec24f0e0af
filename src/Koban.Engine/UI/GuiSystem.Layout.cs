namespace Koban.Engine.UI;

public sealed partial class GuiSystem
{
    /// <summary>Gap between automatically laid-out controls, in pixels.</summary>
    public const float LayoutSpacing = 4f;

    private readonly Stack<(RectF Area, float Cursor)> _areas = new();
    private float _cursor;
    private RectF _area;

    private void ResetLayout()
    {
        _areas.Clear();
        _area = new RectF(0f, 0f, ScreenWidth, ScreenHeight);
        _cursor = 0f;
    }

    /// <summary>Starts an area (GUI coordinates) in which the layout controls stack from the top.</summary>
    public void BeginLayoutArea(RectF area)
    {
        _areas.Push((_area, _cursor));
        _area = area;
        _cursor = 0f;
    }

    public void EndLayoutArea()
    {
        if (_areas.Count == 0) throw new InvalidOperationException("EndLayoutArea without BeginLayoutArea.");
        (_area, _cursor) = _areas.Pop();
    }

    /// <summary>
    /// A button placed below the previous layout control of the current area (the whole screen outside areas):
    /// as wide as its caption unless told otherwise, one line of the button font high.
    /// </summary>
    public bool LayoutButton(string text, params ReadOnlySpan<GuiLayoutOption> options) => Button(NextLayoutRect(text ?? "", Theme.Button, options), text ?? "");

    /// <summary>A label placed below the previous layout control of the current area.</summary>
    public void LayoutLabel(string text, params ReadOnlySpan<GuiLayoutOption> options) => Label(NextLayoutRect(text ?? "", Theme.Label, options), text ?? "");

    /// <summary>Empty space of <paramref name="pixels"/> in the current area's stack.</summary>
    public void LayoutSpace(float pixels) => _cursor += pixels;

    /// <summary>The rectangle the next layout control of this area takes.</summary>
    internal RectF NextLayoutRect(string text, GuiControlStyle style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var measure = _world.Ui.TextMeasure;
        float? width = null, height = null;
        var expand = false;
        foreach (var o in options)
        {
            width = o.FixedWidth ?? width;
            height = o.FixedHeight ?? height;
            expand = o.Expand ?? expand;
        }
        var w = width ?? (expand ? _area.Width : MathF.Ceiling(measure.LineWidth(text, style.FontSize)) + 2 * style.PaddingX);
        var h = height ?? MathF.Ceiling(measure.LineHeight(style.FontSize)) + 2 * style.PaddingY;
        var rect = new RectF(_area.X, _area.Y + _cursor, w, h);
        _cursor += h + LayoutSpacing;
        return rect;
    }
}
