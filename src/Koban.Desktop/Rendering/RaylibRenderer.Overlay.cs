using Koban.Engine;

namespace Koban.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>Screen texts, then the overlay drawers, in 2D window coordinates.</summary>
    private void DrawOverlay(World world)
    {
        foreach (var t in _frame.Texts) Text.DrawAtScreenPoint(t.Text, t.Position, t.Pivot, t.FontSize, t.Color);
        if (_drawers.Length == 0) return;
        _overlay ??= new OverlayContext(world, Text);
        _overlay.Width = Raylib_cs.Raylib.GetScreenWidth();
        _overlay.Height = Raylib_cs.Raylib.GetScreenHeight();
        foreach (var d in _drawers)
        {
            try
            {
                d.Draw(_overlay);
            }
            catch (Exception e)
            {
                // One line per failing drawer, not one per frame.
                if (_failedDrawers.Add(d.GetType())) _log.Error($"Overlay {d.GetType().Name}: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
