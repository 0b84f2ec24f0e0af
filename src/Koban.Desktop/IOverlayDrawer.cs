namespace Koban.Desktop;

/// <summary>
/// Draws over the 3D picture after every camera (user interface, GUI, debug text). Every non-abstract implementation
/// in this assembly with a public parameterless constructor is created once per window run; more can be passed in
/// <see cref="DesktopOptions.OverlayDrawers"/>. Drawers run in increasing <see cref="Order"/>, on the main thread,
/// with Raylib's 2D screen coordinates (origin top-left, y down) in effect.
/// </summary>
public interface IOverlayDrawer
{
    /// <summary>Drawers with lower orders draw first (underneath).</summary>
    int Order { get; }

    void Draw(OverlayContext context);
}
