/*
 * Runs and draws the controls that take an explicit rectangle. A control method is called once per
 * pass and branches on CurrentEvent.Kind: input passes change the shared press, focus and caret
 * state, and the repaint pass appends to _recording, which RunPass then copies to DrawCommands.
 * Controls have no identity beyond their declaration order, since both counters restart at 0 in
 * each pass, so callers must declare the same controls in the same order in every pass and from
 * press to release.
 */
namespace Koban.Engine.UI;

public sealed partial class GuiSystem
{
    /// <summary>Text in a rectangle (GUI coordinates), in the label style.</summary>
    public void Label(RectF rect, string text)
    {
        _controlCounter++;
        if (CurrentEvent.Kind == GuiEventKind.Repaint) DrawText(rect, text ?? "", Theme.Label, null);
    }

    /// <summary>A framed box with a caption at its top, in the box style; it takes no input.</summary>
    public void Box(RectF rect, string text = "")
    {
        // Counted before the early return, so buttons declared after the box get the same id in
        // every pass.
        _controlCounter++;
        if (CurrentEvent.Kind != GuiEventKind.Repaint) return;
        DrawFrame(rect, Theme.Box, Theme.Box.Background);
        if (!string.IsNullOrEmpty(text)) DrawText(rect, text, Theme.Box, rect);
    }

    /// <summary>
    /// A push button; true in the pass of the pointer release over it, after a press that began on it, and in the
    /// first pass after "Submit" while it has keyboard focus.
    /// </summary>
    public bool Button(RectF rect, string text)
    {
        var id = _controlCounter++;
        var focusIndex = TakeFocusIndex(rect, button: true);
        var focused = _keyboardFocus == focusIndex;
        var e = CurrentEvent;
        // PressFocused sets this between frames and RunPass drops it after the Layout pass.
        // Clearing it here before returning makes one "Submit" give one click.
        if (focused && _pressFocused == focusIndex)
        {
            _pressFocused = -1;
            return true;
        }
        switch (e.Kind)
        {
            // Use turns the event's kind into Used, so a later control under the same point no
            // longer matches. _focusTakenThisEvent stays false, so RunPass ends any keyboard focus
            // after this press.
            case GuiEventKind.PointerDown when rect.Contains(e.PointerPosition):
                _hotControl = id;
                e.Use();
                break;
            // Matched by id rather than position: a release outside still ends the press and
            // consumes the event, but returns false.
            case GuiEventKind.PointerUp when _hotControl == id:
                _hotControl = -1;
                e.Use();
                return rect.Contains(e.PointerPosition);
            case GuiEventKind.KeyDown when focused && e.Key == Key.Escape:
                _keyboardFocus = -1;
                e.Use();
                break;
            case GuiEventKind.Repaint:
                var style = Theme.Button;
                var back = _hotControl == id ? style.ActiveBackground
                    : focused || rect.Contains(e.PointerPosition) ? style.HoverBackground
                    : style.Background;
                DrawFrame(rect, style, back, focused);
                DrawText(rect, text ?? "", style, rect);
                break;
        }
        return false;
    }

    /// <summary>A one-line text field; returns the text after this pass's editing. <paramref name="maxLength"/> 0: no limit.</summary>
    public string TextField(RectF rect, string text, int maxLength = 0) => EditField(rect, text, null, maxLength);

    /// <summary>A text field that shows every character as <paramref name="maskChar"/>; returns the real text.</summary>
    public string PasswordField(RectF rect, string password, char maskChar, int maxLength = 0) => EditField(rect, password, maskChar, maxLength);

    /// <summary>
    /// Only focus and caret are remembered here, not the text, so the caller must pass the returned
    /// string back in the next pass or the edit is lost. All fields share one _caret, which belongs
    /// to the focused one.
    /// </summary>
    private string EditField(RectF rect, string? text, char? mask, int maxLength)
    {
        _controlCounter++;
        var focusIndex = TakeFocusIndex(rect, button: false);
        text ??= "";
        var e = CurrentEvent;
        var focused = _keyboardFocus == focusIndex;
        // SetKeyboardFocus doesn't know the text's length, so it leaves this flag for the focused
        // field to resolve in its next pass.
        if (focused && _caretToEnd)
        {
            _caret = text.Length;
            _caretToEnd = false;
        }
        switch (e.Kind)
        {
            case GuiEventKind.PointerDown when rect.Contains(e.PointerPosition):
                if (!focused) SetKeyboardFocus(focusIndex);
                // Must follow SetKeyboardFocus, which sets the flag; left set, it would move the
                // clicked caret to the end in the next pass.
                _caretToEnd = false;
                _caret = CaretAt(rect, TextEditing.Shown(text, mask), e.PointerPosition.X, Theme.TextField);
                // Without this RunPass would clear the focus at the end of the PointerDown pass.
                _focusTakenThisEvent = true;
                e.Use();
                break;
            case GuiEventKind.KeyDown when focused:
                if (e.Character != '\0')
                {
                    text = TextEditing.Insert(text, ref _caret, e.Character.ToString(), maxLength);
                    e.Use();
                }
                else if (e.Key == Key.Escape)
                {
                    _keyboardFocus = -1;
                    e.Use();
                }
                else if (e.Key is not (Key.Tab or Key.Enter or Key.KeypadEnter))
                {
                    // Tab and Enter don't get here and stay unused; RunPass moves the focus on Tab
                    // only while the event is still a KeyDown.
                    text = TextEditing.Apply(text, ref _caret, e.Key);
                    e.Use();
                }
                break;
            case GuiEventKind.Repaint:
                DrawField(rect, TextEditing.Shown(text, mask), focused);
                break;
        }
        return TextEditing.Limit(text, maxLength);
    }

    private void DrawField(RectF rect, string shown, bool focused)
    {
        var style = Theme.TextField;
        var back = focused ? style.ActiveBackground : rect.Contains(CurrentEvent.PointerPosition) ? style.HoverBackground : style.Background;
        DrawFrame(rect, style, back, focused);
        var inner = Inner(rect, style);
        DrawText(rect, shown, style, inner);
        if (!focused || !CaretShown()) return;
        var measure = _world.Ui.TextMeasure;
        var line = TextBox(rect, shown, style);
        // The caller may have passed a shorter text since the caret was placed; without the clamp
        // the slice would throw.
        var x = line.X + measure.LineWidth(shown.AsSpan(0, Math.Clamp(_caret, 0, shown.Length)), style.FontSize);
        // Text wider than the field would put the caret past the clip, so it is held at the right
        // edge.
        _recording.Add(new GuiDrawCommand(GuiDrawKind.Fill, new RectF(MathF.Min(x, inner.XMax - 1f), line.Y, 1.5f, line.Height), Theme.Caret, Clip: inner));
    }

    private bool CaretShown()
    {
        // 0.85 blinks per second, counted from the moment of focus so the caret starts visible:
        // 0.5 s gives phase 0.425, shown; 0.7 s gives 0.595, hidden. Unscaled time keeps it
        // blinking while the game is paused.
        var phase = (_world.Clock.UnscaledTime - _focusedAt) * 0.85f;
        return phase - MathF.Floor(phase) < 0.5f;
    }

    /// <summary>The character index nearest to <paramref name="x"/> in a field's text.</summary>
    private int CaretAt(RectF rect, string shown, float x, GuiControlStyle style)
    {
        var measure = _world.Ui.TextMeasure;
        var local = x - TextBox(rect, shown, style).X;
        for (var i = 0; i < shown.Length; i++)
        {
            // Compares with the middle of character i, from the widths of the prefixes before and
            // after it. With characters 8 wide the middles are 4, 12, 20, so a click at 5 returns
            // index 1.
            var mid = (measure.LineWidth(shown.AsSpan(0, i), style.FontSize) + measure.LineWidth(shown.AsSpan(0, i + 1), style.FontSize)) * 0.5f;
            if (local < mid) return i;
        }
        return shown.Length;
    }

    private static RectF Inner(RectF rect, GuiControlStyle style) =>
        new(rect.X + style.PaddingX, rect.Y + style.PaddingY, MathF.Max(0f, rect.Width - 2 * style.PaddingX), MathF.Max(0f, rect.Height - 2 * style.PaddingY));

    /// <summary>Where a single line of <paramref name="text"/> sits in the control (GUI coordinates).</summary>
    private RectF TextBox(RectF rect, string text, GuiControlStyle style)
    {
        var measure = _world.Ui.TextMeasure;
        var inner = Inner(rect, style);
        var w = measure.LineWidth(text, style.FontSize);
        var h = measure.LineHeight(style.FontSize);
        // Spare width times the alignment's factor: an inner width of 88 and a text of 40 leave
        // 48, so a factor of 0.5 shifts the text by 24. Text wider than the control makes the
        // spare width negative.
        var x = inner.X + (inner.Width - w) * UiAlignMath.Horizontal(style.Alignment);
        var y = inner.Y + (inner.Height - h) * UiAlignMath.FromTop(style.Alignment);
        return new RectF(x, y, w, h);
    }

    /// <summary>The background and border; a focused control gets a double border in the theme's focus colour.</summary>
    private void DrawFrame(RectF rect, GuiControlStyle style, Color back, bool focused = false)
    {
        // This also skips the border and the focus outline, not just the fill.
        if (!style.DrawBackground) return;
        _recording.Add(new GuiDrawCommand(GuiDrawKind.Fill, rect, back));
        _recording.Add(new GuiDrawCommand(GuiDrawKind.Outline, rect, focused ? Theme.Focus : style.Border));
        if (focused) _recording.Add(new GuiDrawCommand(GuiDrawKind.Outline, new RectF(rect.X + 1f, rect.Y + 1f, rect.Width - 2f, rect.Height - 2f), Theme.Focus));
    }

    private void DrawText(RectF rect, string text, GuiControlStyle style, RectF? clip)
    {
        if (text.Length == 0) return;
        _recording.Add(new GuiDrawCommand(GuiDrawKind.Text, Inner(rect, style), style.TextColor, text, style.FontSize, style.Alignment, clip));
    }
}
