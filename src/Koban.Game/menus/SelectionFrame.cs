using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>Shows <see cref="frame"/> while <see cref="control"/> is the selected control, so keyboard and gamepad players see where "Submit" goes.</summary>
public sealed class SelectionFrame : Component
{
    public UiControl? control;

    /// <summary>The object drawn around the control; shown only while it is selected.</summary>
    public SceneObject? frame;

    protected override void OnAfterFrame()
    {
        if (frame.Alive() is not { } f) return;
        var shown = control.Alive()?.IsSelected ?? false;
        if (f.ActiveSelf != shown) f.SetActive(shown);
    }
}
