namespace Koban.Engine.UI;

/// <summary>How keyboard and gamepad navigation leaves a control.</summary>
public enum UiNavigationMode
{
    /// <summary>To the nearest control in the pressed direction, by screen geometry.</summary>
    Automatic,

    /// <summary>To the controls set in <see cref="UiControl.NavigateUp"/> and its siblings only.</summary>
    Explicit,

    /// <summary>Never: the control can be selected but not navigated away from or to.</summary>
    None,
}
