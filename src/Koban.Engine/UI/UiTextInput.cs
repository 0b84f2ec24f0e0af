using System.Numerics;

namespace Koban.Engine.UI;

/// <summary>
/// A one-line text entry. A click (or "Submit" while selected) starts editing: typed text goes in at the caret,
/// Backspace and Delete remove, the arrow keys, Home and End move the caret, and Enter, Escape, or a press
/// elsewhere end the edit and raise <see cref="EditEnded"/>. <see cref="TextLabel"/> shows the text (one
/// <see cref="MaskChar"/> per character for passwords); <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public sealed class UiTextInput : UiControl
{
    private string _text = "";
    private int _limit;

    /// <summary>Handlers called with the text whenever it changes.</summary>
    public CallbackList<string> ValueChanged { get; private set; } = new();

    /// <summary>Handlers called with the text when an edit ends.</summary>
    public CallbackList<string> EditEnded { get; private set; } = new();

    public UiLabel? TextLabel { get; set; }

    public UiGraphic? Placeholder { get; set; }

    public bool IsPassword { get; set; }

    public char MaskChar { get; set; } = '*';

    public Color CaretColor { get; set; } = new(0.196f, 0.196f, 0.196f);

    /// <summary>Caret width in UI units.</summary>
    public float CaretWidth { get; set; } = 2f;

    /// <summary>Caret blinks per second of real time (0: always shown).</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>Most characters the text may hold (0: no limit); a lower limit cuts the text.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _limit = value;
            Text = _text;
        }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Sets the text without calling <see cref="ValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>The text as shown: masked for passwords.</summary>
    public string DisplayText => TextEditing.Shown(_text, IsPassword ? MaskChar : null);

    /// <summary>True while the field takes typed text.</summary>
    public bool IsFocused => World.Ui.FocusedInput == this;

    /// <summary>Caret position: the number of characters before it.</summary>
    [RuntimeState] public int CaretIndex { get; internal set; }

    [RuntimeState] internal float FocusedAt;

    /// <summary>Starts editing (when interactable), with the caret at the end.</summary>
    public void Focus() => World.Ui.Focus(this);

    /// <summary>Ends the edit, if one is running, and raises <see cref="EditEnded"/>.</summary>
    public void EndEdit() => World.Ui.EndEdit(this);

    private void SetText(string? value, bool notify)
    {
        var v = TextEditing.Limit(value ?? "", _limit);
        CaretIndex = Math.Clamp(CaretIndex, 0, v.Length);
        var changed = v != _text;
        _text = v;
        RefreshParts();
        if (changed && notify) ValueChanged.Raise(World, this, "ValueChanged listener", v);
    }

    /// <summary>Puts the shown text into the label and shows the placeholder only while empty.</summary>
    internal void RefreshParts()
    {
        if (TextLabel.Alive() is { } label)
        {
            // This runs every frame: a label that already shows the text (or its mask) keeps its string.
            if (!Shows(label.Text)) label.Text = DisplayText;
            label.RichText = false;
        }
        if (Placeholder.Alive() is { } p) p.Enabled = _text.Length == 0;
    }

    private bool Shows(string? shown) => IsPassword
        ? shown is not null && shown.Length == _text.Length && !shown.AsSpan().ContainsAnyExcept(MaskChar)
        : ReferenceEquals(shown, _text) || shown == _text;

    /// <summary>Applies this frame's typing; true when Enter or Escape asked to end the edit.</summary>
    internal bool Edit(string typed, List<Key> keys, bool enter, bool escape)
    {
        var caret = CaretIndex;
        var text = TextEditing.Insert(_text, ref caret, typed, _limit);
        foreach (var k in keys) text = TextEditing.Apply(text, ref caret, k);
        CaretIndex = caret;
        Text = text;
        CaretIndex = Math.Clamp(caret, 0, _text.Length);
        return enter || escape;
    }

    /// <summary>Whether the blinking caret shows at <paramref name="now"/> (seconds of real time).</summary>
    public bool CaretVisible(float now)
    {
        if (!IsFocused) return false;
        if (CaretBlinkRate <= 0f) return true;
        var phase = (now - FocusedAt) * CaretBlinkRate;
        return phase - MathF.Floor(phase) < 0.5f;
    }

    /// <summary>The character index nearest to a point in the label's space (UI units), for a click.</summary>
    internal int IndexAt(Vector2 labelLocal, IUiTextMeasure measure)
    {
        if (TextLabel.Alive() is not { } label) return _text.Length;
        var lines = label.LayLines(measure);
        if (lines.Count == 0) return 0;
        var x = labelLocal.X - label.Rect.LocalRect.XMin - lines[0].Offset.X;
        var shown = lines[0].Text;
        for (var i = 0; i < shown.Length; i++)
        {
            var left = measure.LineWidth(shown.AsSpan(0, i), label.FontSize);
            var right = measure.LineWidth(shown.AsSpan(0, i + 1), label.FontSize);
            if (x < (left + right) * 0.5f) return Math.Min(i, _text.Length);
        }
        return _text.Length;
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        RefreshParts();
    }

    protected internal override void OnStarted() => RefreshParts();

    protected internal override void OnDisabled()
    {
        if (IsFocused) EndEdit();
    }

    internal override void HandlePointerDown(Vector2 screen)
    {
        if (!IsInteractable) return;
        if (!IsFocused) Focus();
        if (TextLabel.Alive() is { } label && label.Rect.TryScreenToLocal(screen, out var local))
            CaretIndex = IndexAt(local, World.Ui.TextMeasure);
    }

    internal override void HandleSubmit()
    {
        if (!IsFocused) Focus();
    }
}
