using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>
/// Scales a screen canvas so its whole reference resolution fits the window, whatever the window's shape: by the
/// width on screens narrower than the reference (4 : 3), by the height on wider ones. Layouts that use the full
/// width of the reference then never lose their sides.
/// </summary>
public sealed class FitCanvasToScreen : Component
{
    /// <summary>The canvas to fit; the root on this object when left empty.</summary>
    public UiRoot? canvas;

    protected override void OnStarted()
    {
        canvas ??= SceneObject.Get<UiRoot>();
        Fit();
    }

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        if (canvas.Alive() is not { } root) return;
        var screen = World.Device.Screen;
        var reference = root.ReferenceResolution;
        if (screen.Height <= 0 || reference.Y <= 0f) return;
        root.MatchWidthOrHeight = screen.Width / (float)screen.Height < reference.X / reference.Y ? 0f : 1f;
    }
}
