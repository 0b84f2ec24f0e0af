/*
 * Replays the world's recorded GUI draw commands in list order, so later ones cover earlier ones.
 * Each command becomes a filled rectangle, a one-pixel outline or lines of text. Text goes through
 * a layout cache whose keys include the measure object, so that object is kept from frame to frame
 * and replaced only when the context brings another text renderer.
 */
using Koban.Desktop.Rendering;
using Koban.Engine.UI;
using Raylib_cs;

namespace Koban.Desktop.Ui;

/// <summary>Draws what the immediate-mode GUI's repaint pass recorded, on top of the retained UI.</summary>
public sealed class GuiOverlay : IOverlayDrawer
{
    private readonly TextLayoutCache _layouts = new();
    private FontTextMeasure? _measure;

    public int Order => 200;

    public void Draw(OverlayContext context)
    {
        // The measure is compared by reference inside the cache keys; a new one each frame would
        // make every lookup miss.
        if (_measure?.Text != context.Text) _measure = new FontTextMeasure(context.Text);
        _layouts.BeginFrame();
        // Indexed: the command list is an interface, whose enumerator would be boxed every frame.
        var commands = context.World.Gui.DrawCommands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var color = RaylibConvert.ToRaylib(c.Color);
            switch (c.Kind)
            {
                case GuiDrawKind.Fill:
                    BeginClip(c.Clip);
                    Raylib.DrawRectangleRec(ToRaylib(c.Rect), color);
                    EndClip(c.Clip);
                    break;
                case GuiDrawKind.Outline:
                    Raylib.DrawRectangleLinesEx(ToRaylib(c.Rect), 1f, color);
                    break;
                // A text command with null text matches no case and draws nothing.
                case GuiDrawKind.Text when c.Text is { } text:
                    var lines = _layouts.Lines(text, c.FontSize, c.Rect.Size, c.Alignment, wrap: false, _measure);
                    BeginClip(c.Clip);
                    UiPainter.Lines(_measure, lines, c.Rect.Min, c.FontSize, 1f, c.Color);
                    EndClip(c.Clip);
                    break;
            }
        }
    }

    private static Rectangle ToRaylib(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private static void BeginClip(RectF? clip)
    {
        // Starting scissor mode first flushes the pending batch, so shapes queued earlier keep
        // their own clip. A null clip leaves drawing unrestricted, and EndClip must get the same
        // value to keep the calls paired.
        if (clip is { } r) Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private static void EndClip(RectF? clip)
    {
        if (clip is not null) Raylib.EndScissorMode();
    }
}
