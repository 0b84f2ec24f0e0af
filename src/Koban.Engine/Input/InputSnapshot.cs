using System.Numerics;
using System.Text;

namespace Koban.Engine;

/// <summary>
/// The raw state of the input devices for one frame, written by an <see cref="IInputDevice"/>: keys, mouse
/// buttons, pointer, mouse motion, wheel, typed text, one gamepad, and named states that scripts set directly.
/// </summary>
/// <remarks>
/// Positions and motion are window pixels with the origin at the top-left corner and y down, as windowing
/// systems report them; <see cref="Input"/> exposes them with y up.
/// </remarks>
public sealed class InputSnapshot
{
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;
    private static readonly int s_mouseButtonCount = Enum.GetValues<MouseButton>().Length;
    private static readonly int s_gamepadButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int s_gamepadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly bool[] _keys = new bool[s_keyCount];
    private readonly bool[] _mouseButtons = new bool[s_mouseButtonCount];
    private readonly bool[] _gamepadButtons = new bool[s_gamepadButtonCount];
    private readonly float[] _gamepadAxes = new float[s_gamepadAxisCount];
    private readonly HashSet<string> _namedButtons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _namedAxes = new(StringComparer.Ordinal);
    private readonly StringBuilder _text = new();
    private string? _textCache;
    private Vector2 _pointer;
    private Vector2 _mouseDelta;
    private Vector2 _screenSize;
    private float _wheel;

    /// <summary>Number of the frame being polled (the world's frame count; the first frame is 1).</summary>
    public long Frame { get; internal set; }

    /// <summary>Size of the window's drawing area in pixels; pointer positions are relative to it.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set => _screenSize = Finite(value, nameof(ScreenSize));
    }

    /// <summary>Pointer (mouse or first touch) position in window pixels, origin top-left, y down.</summary>
    public Vector2 PointerPosition
    {
        get => _pointer;
        set => _pointer = Finite(value, nameof(PointerPosition));
    }

    /// <summary>Mouse motion since the previous frame in pixels, y down (also while the cursor is locked).</summary>
    public Vector2 MouseDelta
    {
        get => _mouseDelta;
        set => _mouseDelta = Finite(value, nameof(MouseDelta));
    }

    /// <summary>Wheel motion since the previous frame in notches; positive when rolled forward (away from the user).</summary>
    public float Wheel
    {
        get => _wheel;
        set => _wheel = float.IsFinite(value) ? value : throw NotFinite(nameof(Wheel), value);
    }

    /// <summary>Whether a gamepad is connected; the snapshot holds the first connected gamepad.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Text typed since the previous frame, in typing order (already composed by the keyboard layout).</summary>
    public string Text => _textCache ??= _text.ToString();

    public void SetKey(Key key, bool down) => _keys[Index((int)key, s_keyCount, key)] = down;

    public bool IsKeyDown(Key key) => _keys[Index((int)key, s_keyCount, key)];

    public void SetMouseButton(MouseButton button, bool down) =>
        _mouseButtons[Index((int)button, s_mouseButtonCount, button)] = down;

    public bool IsMouseButtonDown(MouseButton button) => _mouseButtons[Index((int)button, s_mouseButtonCount, button)];

    public void SetGamepadButton(GamepadButton button, bool down) =>
        _gamepadButtons[Index((int)button, s_gamepadButtonCount, button)] = down;

    public bool IsGamepadButtonDown(GamepadButton button) =>
        _gamepadButtons[Index((int)button, s_gamepadButtonCount, button)];

    /// <summary>Sets a stick (clamped to −1 … 1, +y up) or trigger (clamped to 0 … 1) value.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if (!float.IsFinite(value)) throw NotFinite(nameof(value), value);
        var low = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
        _gamepadAxes[Index((int)axis, s_gamepadAxisCount, axis)] = Math.Clamp(value, low, 1f);
    }

    public float GetGamepadAxis(GamepadAxis axis) => _gamepadAxes[Index((int)axis, s_gamepadAxisCount, axis)];

    /// <summary>Appends typed text.</summary>
    public void AppendText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        _text.Append(text);
        _textCache = null;
    }

    /// <summary>Appends one typed character given as a Unicode code point; invalid code points are ignored.</summary>
    public void AppendCodePoint(int codePoint)
    {
        if (!Rune.IsValid(codePoint)) return;
        AppendText(new Rune(codePoint).ToString());
    }

    /// <summary>Holds or releases the named button <paramref name="name"/> directly, whatever its bound controls do.</summary>
    public void SetNamedButton(string name, bool held)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (held) _namedButtons.Add(name);
        else _namedButtons.Remove(name);
    }

    public bool IsNamedButtonHeld(string name) => _namedButtons.Contains(name);

    /// <summary>
    /// Sets the value the named axis <paramref name="name"/> reads (smoothed and raw) unless a bound control
    /// reads further from 0.
    /// </summary>
    public void SetNamedAxis(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(value)) throw NotFinite(nameof(value), value);
        _namedAxes[name] = value;
    }

    /// <summary>The value set by <see cref="SetNamedAxis"/>, or 0.</summary>
    public float GetNamedAxis(string name) => _namedAxes.GetValueOrDefault(name);

    /// <summary>Names held through <see cref="SetNamedButton"/>.</summary>
    public IEnumerable<string> NamedButtons => _namedButtons;

    /// <summary>Names set through <see cref="SetNamedAxis"/>.</summary>
    public IEnumerable<string> NamedAxes => _namedAxes.Keys;

    /// <summary>The named buttons held, for the recorder (no enumerator boxed).</summary>
    internal HashSet<string> NamedButtonSet => _namedButtons;

    /// <summary>The named axis values set, for the recorder.</summary>
    internal Dictionary<string, float> NamedAxisMap => _namedAxes;

    /// <summary>Pointer position in pixels with the origin at the bottom-left corner and y up.</summary>
    internal Vector2 PointerYUp => new(_pointer.X, _screenSize.Y - _pointer.Y);

    /// <summary>Mouse motion in pixels with y up.</summary>
    internal Vector2 MouseDeltaYUp => new(_mouseDelta.X, -_mouseDelta.Y);

    /// <summary>Converts a y-up pointer position to this snapshot's y-down window pixels.</summary>
    internal Vector2 ToWindowPixels(Vector2 yUp) => new(yUp.X, _screenSize.Y - yUp.Y);

    /// <summary>Resets every level to released or zero; keeps the pointer position and screen size.</summary>
    internal void Reset(long frame)
    {
        Frame = frame;
        Array.Clear(_keys);
        Array.Clear(_mouseButtons);
        Array.Clear(_gamepadButtons);
        Array.Clear(_gamepadAxes);
        _namedButtons.Clear();
        _namedAxes.Clear();
        _text.Clear();
        _textCache = null;
        _mouseDelta = Vector2.Zero;
        _wheel = 0f;
        GamepadConnected = false;
    }

    /// <summary>Copies the held keys and buttons, gamepad state and named states into <paramref name="target"/>.</summary>
    internal void CopyLevelsTo(InputSnapshot target)
    {
        _keys.CopyTo(target._keys, 0);
        _mouseButtons.CopyTo(target._mouseButtons, 0);
        _gamepadButtons.CopyTo(target._gamepadButtons, 0);
        _gamepadAxes.CopyTo(target._gamepadAxes, 0);
        target._namedButtons.Clear();
        target._namedButtons.UnionWith(_namedButtons);
        target._namedAxes.Clear();
        foreach (var (name, value) in _namedAxes) target._namedAxes[name] = value;
        target.GamepadConnected = GamepadConnected;
    }

    // The enums are contiguous from 0, so a range check is a definedness check (and allocates nothing).
    private static int Index<T>(int index, int count, T value) where T : struct, Enum =>
        (uint)index < (uint)count ? index : throw new ArgumentOutOfRangeException(nameof(value), value, $"Not a {typeof(T).Name}.");

    private static Vector2 Finite(Vector2 v, string name) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : throw NotFinite(name, v);

    private static ArgumentOutOfRangeException NotFinite(string name, object value) =>
        new(name, value, "Input values must be finite.");
}
