using System.Numerics;
using System.Text;
using Koban.Desktop.Rendering;
using Koban.Engine;
using Raylib_cs;

namespace Koban.Desktop.Text;

/// <summary>
/// Draws text in the window's font. Code points the font lacks are added by loading the font again (once per new
/// set of characters), so any Japanese text the game shows gets its glyphs. Texts go to Raylib through one reused
/// UTF-8 buffer, so drawing and measuring known characters allocate nothing. Main thread only.
/// </summary>
public sealed unsafe class TextRenderer : IDisposable
{
    private readonly DebugLog _log;
    private KobanFont _font;
    private byte[] _utf8 = new byte[256];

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
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Engine.Color color)
    {
        if (text.IsEmpty) return;
        Ensure(text);
        fixed (byte* utf8 = Utf8(text))
            Raylib.DrawTextEx(_font.Font, (sbyte*)utf8, topLeft, size, size * Spacing, RaylibConvert.ToRaylib(color));
    }

    /// <summary>
    /// Draws <paramref name="text"/> at an engine screen point (pixels from the bottom-left, y up), with
    /// <paramref name="pivot"/> choosing the point of the text box placed there ((0, 1): top-left).
    /// </summary>
    public void DrawAtScreenPoint(ReadOnlySpan<char> text, Vector2 screenPoint, Vector2 pivot, float size, Engine.Color color)
    {
        var box = Measure(text, size);
        var windowHeight = Raylib.GetScreenHeight();
        var left = screenPoint.X - pivot.X * box.X;
        var top = windowHeight - screenPoint.Y - (1f - pivot.Y) * box.Y;
        Draw(text, new Vector2(left, top), size, color);
    }

    /// <summary>Width and height in pixels of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return Vector2.Zero;
        Ensure(text);
        fixed (byte* utf8 = Utf8(text))
            return Raylib.MeasureTextEx(_font.Font, (sbyte*)utf8, size, size * Spacing);
    }

    /// <summary>Makes sure the font holds every code point of <paramref name="text"/>.</summary>
    public void Ensure(ReadOnlySpan<char> text)
    {
        if (!_font.HasJapanese || !Lacks(_font, text)) return;
        var missing = new HashSet<int>();
        FontProvider.AddCodepoints(text, missing);
        missing.ExceptWith(_font.Codepoints);
        // Text already queued still uses the old atlas: draw it before that atlas goes.
        Rlgl.DrawRenderBatchActive();
        var next = FontProvider.Load(_font.Codepoints.Concat(missing), _log, _font.Face, _font.FaceData);
        _font.Dispose();
        _font = next;
    }

    private static bool Lacks(KobanFont font, ReadOnlySpan<char> text)
    {
        foreach (var codepoint in new CodepointReader(text))
            if (!font.Codepoints.Contains(codepoint)) return true;
        return false;
    }

    /// <summary>The text as NUL-terminated UTF-8 in the reused buffer.</summary>
    private Span<byte> Utf8(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _utf8.Length) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        var length = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[length] = 0;
        return _utf8.AsSpan(0, length + 1);
    }

    public void Dispose() => _font.Dispose();
}
