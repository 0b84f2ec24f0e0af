using System.Numerics;
using Koban.Desktop.Rendering;
using Koban.Engine;
using Raylib_cs;

namespace Koban.Desktop.Text;

/// <summary>
/// Draws text in the window's font. Code points the font lacks are added by loading the font again (once per new
/// set of characters), so any Japanese text the game shows gets its glyphs. Main thread only.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    private readonly DebugLog _log;
    private readonly HashSet<int> _scratch = [];
    private KobanFont _font;

    /// <summary>Loads the font with the base code points and those of <paramref name="preload"/>.</summary>
    public TextRenderer(DebugLog log, IEnumerable<string>? preload = null)
    {
        _log = log;
        _font = FontProvider.Load(FontProvider.CollectCodepoints(preload ?? []), log, FontProvider.FindJapaneseFont());
        if (_font.Face is { } face) log.Info($"Text font: {face.File} (face {face.Index})");
    }

    public KobanFont Font => _font;

    /// <summary>Gap between characters as a share of the size.</summary>
    public float Spacing { get; set; } = 0.02f;

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="topLeft"/>, in window pixels (origin top-left, y down).</summary>
    public void Draw(string text, Vector2 topLeft, float size, Engine.Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        Ensure(text);
        Raylib.DrawTextEx(_font.Font, text, topLeft, size, size * Spacing, RaylibConvert.ToRaylib(color));
    }

    /// <summary>
    /// Draws <paramref name="text"/> at an engine screen point (pixels from the bottom-left, y up), with
    /// <paramref name="pivot"/> choosing the point of the text box placed there ((0, 1): top-left).
    /// </summary>
    public void DrawAtScreenPoint(string text, Vector2 screenPoint, Vector2 pivot, float size, Engine.Color color)
    {
        var box = Measure(text, size);
        var windowHeight = Raylib.GetScreenHeight();
        var left = screenPoint.X - pivot.X * box.X;
        var top = windowHeight - screenPoint.Y - (1f - pivot.Y) * box.Y;
        Draw(text, new Vector2(left, top), size, color);
    }

    /// <summary>Width and height in pixels of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        Ensure(text);
        return Raylib.MeasureTextEx(_font.Font, text, size, size * Spacing);
    }

    /// <summary>Makes sure the font holds every code point of <paramref name="text"/>.</summary>
    public void Ensure(string text)
    {
        if (!_font.HasJapanese) return;
        _scratch.Clear();
        FontProvider.AddCodepoints(text, _scratch);
        _scratch.ExceptWith(_font.Codepoints);
        if (_scratch.Count == 0) return;
        // Text already queued still uses the old atlas: draw it before that atlas goes.
        Rlgl.DrawRenderBatchActive();
        var next = FontProvider.Load(_font.Codepoints.Concat(_scratch), _log, _font.Face, _font.FaceData);
        _font.Dispose();
        _font = next;
    }

    public void Dispose() => _font.Dispose();
}
