namespace Koban.Engine;

/// <summary>
/// One physical control that a named axis or button is bound to: a key, a mouse button, a gamepad button,
/// a gamepad stick axis or trigger, mouse motion or the wheel. Keys and buttons convert implicitly.
/// </summary>
public readonly record struct InputControl
{
    /// <summary>An analog control placed among the digital ones counts as pressed at or beyond this value.</summary>
    public const float PressPoint = 0.5f;

    private InputControl(InputControlKind kind, int code)
    {
        Kind = kind;
        Code = code;
    }

    public InputControlKind Kind { get; }

    /// <summary>The <see cref="Key"/>, <see cref="MouseButton"/>, <see cref="GamepadButton"/> or <see cref="GamepadAxis"/> value; 0 otherwise.</summary>
    public int Code { get; }

    /// <summary>Horizontal mouse motion (pixels per frame, + right).</summary>
    public static InputControl MouseX => new(InputControlKind.MouseX, 0);

    /// <summary>Vertical mouse motion (pixels per frame, + up).</summary>
    public static InputControl MouseY => new(InputControlKind.MouseY, 0);

    /// <summary>The mouse wheel (notches per frame, + forward).</summary>
    public static InputControl Wheel => new(InputControlKind.Wheel, 0);

    /// <summary>Whether the control reports a continuous value rather than pressed or not.</summary>
    public bool IsAnalog => Kind is InputControlKind.GamepadAxis or InputControlKind.MouseX or InputControlKind.MouseY or InputControlKind.Wheel;

    public static InputControl Of(Key key) => new(InputControlKind.Key, (int)key);

    public static InputControl Of(MouseButton button) => new(InputControlKind.MouseButton, (int)button);

    public static InputControl Of(GamepadButton button) => new(InputControlKind.GamepadButton, (int)button);

    public static InputControl Of(GamepadAxis axis) => new(InputControlKind.GamepadAxis, (int)axis);

    public static implicit operator InputControl(Key key) => Of(key);

    public static implicit operator InputControl(MouseButton button) => Of(button);

    public static implicit operator InputControl(GamepadButton button) => Of(button);

    public static implicit operator InputControl(GamepadAxis axis) => Of(axis);

    /// <summary>
    /// The control's value in <paramref name="s"/>: 1 or 0 for keys and buttons; gamepad axes as reported,
    /// except that |v| ≤ <paramref name="deadZone"/> reads 0; mouse motion and the wheel as they are.
    /// </summary>
    public float Read(InputSnapshot s, float deadZone) => Kind switch
    {
        InputControlKind.Key => s.IsKeyDown((Key)Code) ? 1f : 0f,
        InputControlKind.MouseButton => s.IsMouseButtonDown((MouseButton)Code) ? 1f : 0f,
        InputControlKind.GamepadButton => s.IsGamepadButtonDown((GamepadButton)Code) ? 1f : 0f,
        InputControlKind.GamepadAxis => s.GetGamepadAxis((GamepadAxis)Code) is var v && MathF.Abs(v) > deadZone ? v : 0f,
        InputControlKind.MouseX => s.MouseDeltaYUp.X,
        InputControlKind.MouseY => s.MouseDeltaYUp.Y,
        InputControlKind.Wheel => s.Wheel,
        _ => 0f,
    };

    /// <summary>Whether the control counts as pressed: keys and buttons when down, analog controls at or beyond <see cref="PressPoint"/>.</summary>
    public bool IsPressed(InputSnapshot s, float deadZone) => IsAnalog ? Read(s, deadZone) >= PressPoint : Read(s, deadZone) > 0f;

    public override string ToString() => Kind switch
    {
        InputControlKind.Key => $"Key {(Key)Code}",
        InputControlKind.MouseButton => $"Mouse {(MouseButton)Code}",
        InputControlKind.GamepadButton => $"Gamepad {(GamepadButton)Code}",
        InputControlKind.GamepadAxis => $"Gamepad {(GamepadAxis)Code}",
        _ => Kind.ToString(),
    };
}
