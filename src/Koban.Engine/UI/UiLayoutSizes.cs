namespace Koban.Engine.UI;

/// <summary>Minimum, preferred and flexible size of a layout child on one axis, in UI units.</summary>
internal readonly record struct UiLayoutSizes(float Min, float Preferred, float Flexible)
{
    /// <summary>What the element's own content asks for: a nested container's content, else its graphic's (text, sprite), else nothing.</summary>
    public static UiLayoutSizes OfContent(UiRect rect, int axis, IUiTextMeasure measure)
    {
        var o = rect.SceneObject;
        if (o.Get<UiStackLayout>() is { IsActiveAndEnabled: true } group) return group.ContentSizes(axis, measure);
        if (o.Get<UiLabel>() is { IsActiveAndEnabled: true } label)
        {
            var s = label.PreferredSize(measure)!.Value;
            if (axis == 1 && label.Wrap)
            {
                var lines = UiTextLayout.LineCount(label.DisplayText, label.FontSize, rect.Size.X, measure);
                return new UiLayoutSizes(0f, lines * measure.LineHeight(label.FontSize) * label.LineSpacing, 0f);
            }
            return new UiLayoutSizes(0f, axis == 0 ? s.X : s.Y, 0f);
        }
        foreach (var c in o.Components)
        {
            if (c is UiGraphic { IsActiveAndEnabled: true } g && g.PreferredSize(measure) is { } p)
                return new UiLayoutSizes(0f, axis == 0 ? p.X : p.Y, 0f);
        }
        return new UiLayoutSizes(0f, 0f, 0f);
    }
}
