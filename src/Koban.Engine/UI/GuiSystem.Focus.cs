namespace Koban.Engine.UI;

public sealed partial class GuiSystem
{
    // The focusable controls (fields and buttons) of the last layout pass, by focus index: where they lie and which are buttons.
    private readonly List<RectF> _focusRects = [];
    private readonly List<bool> _focusIsButton = [];
    private int _pressFocused = -1;

    /// <summary>Fields and buttons declared in the last pass, in focus order.</summary>
    internal int FocusableCount => _focusableCount;

    /// <summary>True while a text or password field has the keyboard (typing goes there, and its letters must not navigate).</summary>
    internal bool FieldFocused => _keyboardFocus >= 0 && _keyboardFocus < _focusIsButton.Count && !_focusIsButton[_keyboardFocus];

    /// <summary>Where the focusable control <paramref name="index"/> lay in the last layout pass (GUI coordinates).</summary>
    internal RectF FocusRect(int index) => _focusRects[index];

    /// <summary>Makes the focused button report a click in the next pass ("Submit" from the keyboard or gamepad); fields ignore it.</summary>
    internal void PressFocused()
    {
        if (_keyboardFocus >= 0 && _keyboardFocus < _focusIsButton.Count && _focusIsButton[_keyboardFocus]) _pressFocused = _keyboardFocus;
    }

    /// <summary>The next focus index, noting in the layout pass where the control lies and whether it is a button.</summary>
    private int TakeFocusIndex(RectF rect, bool button)
    {
        var index = _focusCounter++;
        if (CurrentEvent.Kind == GuiEventKind.Layout)
        {
            _focusRects.Add(rect);
            _focusIsButton.Add(button);
        }
        return index;
    }

    /// <summary>The field Tab (or Shift+Tab) goes to from the current focus: buttons are passed over, the ring wraps; −1 without fields.</summary>
    private int NextField(bool back)
    {
        var count = _focusIsButton.Count;
        var step = back ? -1 : 1;
        var at = _keyboardFocus < 0 || _keyboardFocus >= count ? (back ? count : -1) : _keyboardFocus;
        for (var i = 0; i < count; i++)
        {
            at = ((at + step) % count + count) % count;
            if (!_focusIsButton[at]) return at;
        }
        return -1;
    }

    /// <summary>Forgets the focus and the focusable controls (no GUI is declared any more).</summary>
    private void ResetFocus()
    {
        _keyboardFocus = -1;
        _focusableCount = 0;
        _pressFocused = -1;
        _focusRects.Clear();
        _focusIsButton.Clear();
    }
}
