namespace Koban.Desktop;

/// <summary>
/// Draws over the 3D picture after every camera (user interface, GUI, advertisements, debug text). This is the
/// extension point for anything drawn on top: every non-abstract implementation in this assembly with a public
/// parameterless constructor is created once per window run (and disposed of before the window closes when it is
/// <see cref="IDisposable"/>); a drawer from elsewhere is passed in <see cref="DesktopOptions.OverlayDrawers"/> and
/// stays its owner's. Drawers run in increasing <see cref="Order"/> (the retained UI at 100, the immediate-mode GUI
/// at 200), on the main thread, with Raylib's 2D screen coordinates (origin top-left, y down) in effect; one that
/// throws does not stop the frame, and is logged once.
/// </summary>
public interface IOverlayDrawer
{
    /// <summary>Drawers with lower orders draw first (underneath).</summary>
    int Order { get; }

    void Draw(OverlayContext context);
}
