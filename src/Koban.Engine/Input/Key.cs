namespace Koban.Engine;

/// <summary>Keyboard keys by their position on a US layout (a layout-independent key code).</summary>
public enum Key
{
    None,

    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    /// <summary>Digit keys of the top row (not the keypad).</summary>
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,

    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    Escape, Enter, Space, Tab, Backspace, Insert, Delete, Home, End, PageUp, PageDown,

    UpArrow, DownArrow, LeftArrow, RightArrow,

    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftSuper, RightSuper,

    CapsLock, ScrollLock, NumLock, PrintScreen, Pause, Menu,

    /// <summary>The key left of 1 (` and ~ on a US layout).</summary>
    Backquote,
    Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash,

    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter, KeypadEquals,
}
