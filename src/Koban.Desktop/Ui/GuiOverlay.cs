using Koban.Desktop.Rendering;
using Koban.Engine.UI;
using Raylib_cs;

namespace Koban.Desktop.Ui;

/// <summary>Draws what the immediate-mode GUI's repaint pass recorded, on top of the retained UI.</summary>
public sealed class GuiOverlay : IOverlayDrawer
{
    private FontTextMeasure? _measure;

    public int Order => 200;

    public void Draw(OverlayContext context)
    {
        if (_measure?.Text != context.Text) _measure = new FontTextMeasure(context.Text);
        foreach (var c in context.World.Gui.DrawCommands)
        {
            var rect = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            var color = RaylibConvert.ToRaylib(c.Color);
            switch (c.Kind)
            {
                case GuiDrawKind.Fill:
                    Clipped(c.Clip, () => Raylib.DrawRectangleRec(rect, color));
                    break;
                case GuiDrawKind.Outline:
                    Raylib.DrawRectangleLinesEx(rect, 1f, color);
                    break;
                case GuiDrawKind.Text when c.Text is { } text:
                    var lines = UiTextLayout.Lay(text, c.FontSize, c.Rect.Size, c.Alignment, wrap: false, _measure);
                    Clipped(c.Clip, () => UiPainter.Lines(_measure, lines, c.Rect.Min, c.FontSize, 1f, c.Color));
                    break;
            }
        }
    }

    private static void Clipped(RectF? clip, Action draw)
    {
        if (clip is not { } r)
        {
            draw();
            return;
        }
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        draw();
        Raylib.EndScissorMode();
    }
}
