/*
 * Copies the state of the keyboard, mouse, typed text and first gamepad from Raylib into the
 * engine's input snapshot. ToRaylib holds the keyboard mapping, which BuildKeyTable runs once over
 * the engine's key enum to make the table that Poll walks; mouse and gamepad buttons have
 * hand-written tables. Poll reports whether each button is held at that moment and keeps nothing
 * between calls, so it has to run once for each frame of Raylib input. The gamepad part comes last
 * and is skipped when no pad is present.
 */
using Koban.Engine;
using Raylib_cs;
using EngineGamepadAxis = Koban.Engine.GamepadAxis;
using EngineGamepadButton = Koban.Engine.GamepadButton;
using EngineMouseButton = Koban.Engine.MouseButton;
using RlGamepadAxis = Raylib_cs.GamepadAxis;
using RlGamepadButton = Raylib_cs.GamepadButton;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Koban.Desktop.Input;

/// <summary>
/// The window's keyboard, mouse, typed text and first gamepad, read from Raylib once per frame on the main thread.
/// Positions are window pixels, origin top-left, y down, as the input model expects from a device.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    /// <summary>
    /// Raylib numbers gamepads from 0; every pad query here uses this one index, so further pads
    /// are ignored.
    /// </summary>
    private const int Gamepad = 0;
    /// <summary>
    /// Built once when the type initialises, so Poll does not repeat the mapping of each key every
    /// frame.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeyTable();

    /// <summary>
    /// The names differ for the two thumb buttons: the engine's Back is Raylib's Side, and its
    /// Forward is Raylib's Extra.
    /// </summary>
    private static readonly (EngineMouseButton Button, RlMouseButton Raylib)[] s_mouse =
    [
        (EngineMouseButton.Left, RlMouseButton.Left),
        (EngineMouseButton.Right, RlMouseButton.Right),
        (EngineMouseButton.Middle, RlMouseButton.Middle),
        (EngineMouseButton.Back, RlMouseButton.Side),
        (EngineMouseButton.Forward, RlMouseButton.Extra),
    ];

    /// <summary>
    /// Raylib names buttons by their place on the pad: the right face is the four action buttons,
    /// the left face is the d-pad. Its Trigger1 buttons are the shoulders; the analogue triggers
    /// are read as axes in Poll.
    /// </summary>
    private static readonly (EngineGamepadButton Button, RlGamepadButton Raylib)[] s_pad =
    [
        (EngineGamepadButton.South, RlGamepadButton.RightFaceDown),
        (EngineGamepadButton.East, RlGamepadButton.RightFaceRight),
        (EngineGamepadButton.West, RlGamepadButton.RightFaceLeft),
        (EngineGamepadButton.North, RlGamepadButton.RightFaceUp),
        (EngineGamepadButton.LeftShoulder, RlGamepadButton.LeftTrigger1),
        (EngineGamepadButton.RightShoulder, RlGamepadButton.RightTrigger1),
        (EngineGamepadButton.Select, RlGamepadButton.MiddleLeft),
        (EngineGamepadButton.Start, RlGamepadButton.MiddleRight),
        (EngineGamepadButton.LeftStick, RlGamepadButton.LeftThumb),
        (EngineGamepadButton.RightStick, RlGamepadButton.RightThumb),
        (EngineGamepadButton.DpadUp, RlGamepadButton.LeftFaceUp),
        (EngineGamepadButton.DpadDown, RlGamepadButton.LeftFaceDown),
        (EngineGamepadButton.DpadLeft, RlGamepadButton.LeftFaceLeft),
        (EngineGamepadButton.DpadRight, RlGamepadButton.LeftFaceRight),
    ];

    /// <inheritdoc />
    public void Poll(InputSnapshot into)
    {
        // Read on every poll because the window can be resized while the game runs.
        into.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        foreach (var (key, rl) in s_keys) into.SetKey(key, Raylib.IsKeyDown(rl));
        foreach (var (button, rl) in s_mouse) into.SetMouseButton(button, Raylib.IsMouseButtonDown(rl));
        // Position and delta are both passed on as Raylib gives them, with y growing downwards; no
        // flip happens here.
        into.PointerPosition = Raylib.GetMousePosition();
        into.MouseDelta = Raylib.GetMouseDelta();
        into.Wheel = Raylib.GetMouseWheelMove();
        // Raylib queues the characters typed since the last frame and returns 0 once the queue is
        // empty. Draining it keeps fast typing whole: with "a" and "b" queued, the loop appends
        // 97, then 98, then stops.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) into.AppendCodePoint(c);
        // Without a pad, nothing below is written, so the snapshot keeps whatever gamepad values
        // it arrived with. This method never sets GamepadConnected to false itself.
        if (!Raylib.IsGamepadAvailable(Gamepad)) return;
        into.GamepadConnected = true;
        foreach (var (button, rl) in s_pad) into.SetGamepadButton(button, Raylib.IsGamepadButtonDown(Gamepad, rl));
        // Raylib's sticks grow downwards and its triggers run from −1 (released) to 1.
        into.SetGamepadAxis(EngineGamepadAxis.LeftStickX, Raylib.GetGamepadAxisMovement(Gamepad, RlGamepadAxis.LeftX));
        // Negated so that up is positive: a stick pushed fully up reads -1 from Raylib and is
        // stored as 1. The X axes need no change.
        into.SetGamepadAxis(EngineGamepadAxis.LeftStickY, -Raylib.GetGamepadAxisMovement(Gamepad, RlGamepadAxis.LeftY));
        into.SetGamepadAxis(EngineGamepadAxis.RightStickX, Raylib.GetGamepadAxisMovement(Gamepad, RlGamepadAxis.RightX));
        into.SetGamepadAxis(EngineGamepadAxis.RightStickY, -Raylib.GetGamepadAxisMovement(Gamepad, RlGamepadAxis.RightY));
        // Maps -1..1 onto 0..1: released gives (-1 + 1) * 0.5 = 0, halfway gives (0 + 1) * 0.5 =
        // 0.5, and fully pressed gives (1 + 1) * 0.5 = 1.
        into.SetGamepadAxis(EngineGamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(Gamepad, RlGamepadAxis.LeftTrigger) + 1f) * 0.5f);
        into.SetGamepadAxis(EngineGamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(Gamepad, RlGamepadAxis.RightTrigger) + 1f) * 0.5f);
    }

    /// <summary>The Raylib key of each engine key that has one.</summary>
    public static IReadOnlyList<(Key Key, KeyboardKey Raylib)> KeyTable => s_keys;

    /// <summary>
    /// Walks the whole enum, so a new engine key joins the table as soon as ToRaylib has a case for
    /// it. It runs during static initialisation and must not read static fields declared below
    /// s_keys, which are still null then.
    /// </summary>
    private static (Key Key, KeyboardKey Raylib)[] BuildKeyTable()
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            var rl = ToRaylib(key);
            // Keys without a Raylib counterpart, Key.None among them, are left out, so Poll never
            // calls SetKey for them.
            if (rl != KeyboardKey.Null) list.Add((key, rl));
        }
        return [.. list];
    }

    /// <summary>The Raylib key for an engine key (<see cref="KeyboardKey.Null"/> for <see cref="Key.None"/>).</summary>
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        >= Key.Keypad0 and <= Key.Keypad9 => KeyboardKey.Kp0 + (key - Key.Keypad0),
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Space => KeyboardKey.Space,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Insert => KeyboardKey.Insert,
        Key.Delete => KeyboardKey.Delete,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        Key.PageUp => KeyboardKey.PageUp,
        Key.PageDown => KeyboardKey.PageDown,
        Key.UpArrow => KeyboardKey.Up,
        Key.DownArrow => KeyboardKey.Down,
        Key.LeftArrow => KeyboardKey.Left,
        Key.RightArrow => KeyboardKey.Right,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        Key.LeftSuper => KeyboardKey.LeftSuper,
        Key.RightSuper => KeyboardKey.RightSuper,
        Key.CapsLock => KeyboardKey.CapsLock,
        Key.ScrollLock => KeyboardKey.ScrollLock,
        Key.NumLock => KeyboardKey.NumLock,
        Key.PrintScreen => KeyboardKey.PrintScreen,
        Key.Pause => KeyboardKey.Pause,
        Key.Menu => KeyboardKey.KeyboardMenu,
        Key.Backquote => KeyboardKey.Grave,
        Key.Minus => KeyboardKey.Minus,
        Key.Equals => KeyboardKey.Equal,
        Key.LeftBracket => KeyboardKey.LeftBracket,
        Key.RightBracket => KeyboardKey.RightBracket,
        Key.Backslash => KeyboardKey.Backslash,
        Key.Semicolon => KeyboardKey.Semicolon,
        Key.Apostrophe => KeyboardKey.Apostrophe,
        Key.Comma => KeyboardKey.Comma,
        Key.Period => KeyboardKey.Period,
        Key.Slash => KeyboardKey.Slash,
        Key.KeypadPeriod => KeyboardKey.KpDecimal,
        Key.KeypadDivide => KeyboardKey.KpDivide,
        Key.KeypadMultiply => KeyboardKey.KpMultiply,
        Key.KeypadMinus => KeyboardKey.KpSubtract,
        Key.KeypadPlus => KeyboardKey.KpAdd,
        Key.KeypadEnter => KeyboardKey.KpEnter,
        Key.KeypadEquals => KeyboardKey.KpEqual,
        _ => KeyboardKey.Null,
    };
}
