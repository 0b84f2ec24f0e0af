namespace Koban.Engine.UI;

/// <summary>
/// Sizes a layout container should use for this element instead of its content's (UI units; negative means
/// "not set"). Flexible sizes share out the space left over, in proportion. <see cref="IgnoreLayout"/> keeps the
/// element out of its parent's layout altogether.
/// </summary>
public sealed class UiLayoutItem : Component
{
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1f;

    public float MinHeight { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public float FlexibleWidth { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;

    internal float Min(int axis) => axis == 0 ? MinWidth : MinHeight;

    internal float Preferred(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;

    internal float Flexible(int axis) => axis == 0 ? FlexibleWidth : FlexibleHeight;
}
