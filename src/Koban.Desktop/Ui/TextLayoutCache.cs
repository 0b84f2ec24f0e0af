using System.Numerics;
using Koban.Engine.UI;

namespace Koban.Desktop.Ui;

/// <summary>
/// The laid-out lines of the texts drawn lately, so a text that stays as it is gets laid out (and its lines
/// allocated) once rather than every frame. Lines unused for a while are dropped. The lists handed out are shared:
/// read them, never change them. Main thread only.
/// </summary>
internal sealed class TextLayoutCache
{
    private const int EvictAfterFrames = 120;
    private readonly Dictionary<Key, Entry> _entries = [];
    private long _frame;

    /// <summary>Everything the lines depend on; the text is compared by value.</summary>
    private readonly record struct Key(string Text, bool RichText, float FontSize, Vector2 Box, UiAlign Align, bool Wrap, float LineSpacing, IUiTextMeasure Measure);

    private sealed class Entry(List<UiTextLine> lines)
    {
        public List<UiTextLine> Lines { get; } = lines;

        public long LastUsedFrame { get; set; }
    }

    public void BeginFrame()
    {
        _frame++;
        if (_frame % EvictAfterFrames == 0) Evict();
    }

    /// <summary>The label's lines in its current rectangle, as <see cref="UiLabel.LayLines"/> gives them.</summary>
    public List<UiTextLine> Lines(UiLabel label, IUiTextMeasure measure)
    {
        var key = new Key(label.Text ?? "", label.RichText, label.FontSize, label.Rect.Size, label.Alignment, label.Wrap, label.LineSpacing, measure);
        if (!_entries.TryGetValue(key, out var entry)) _entries[key] = entry = new Entry(label.LayLines(measure));
        entry.LastUsedFrame = _frame;
        return entry.Lines;
    }

    /// <summary>The lines of plain <paramref name="text"/> in a box of <paramref name="box"/> size, as <see cref="UiTextLayout.Lay"/> gives them.</summary>
    public List<UiTextLine> Lines(string text, float fontSize, Vector2 box, UiAlign align, bool wrap, IUiTextMeasure measure)
    {
        var key = new Key(text, false, fontSize, box, align, wrap, 1f, measure);
        if (!_entries.TryGetValue(key, out var entry)) _entries[key] = entry = new Entry(UiTextLayout.Lay(text, fontSize, box, align, wrap, measure));
        entry.LastUsedFrame = _frame;
        return entry.Lines;
    }

    private void Evict()
    {
        // Removing while enumerating is allowed for a dictionary, and needs no list of the keys to drop.
        foreach (var (key, entry) in _entries)
            if (_frame - entry.LastUsedFrame > EvictAfterFrames) _entries.Remove(key);
    }
}
