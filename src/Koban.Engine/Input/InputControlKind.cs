namespace Koban.Engine;

/// <summary>What kind of physical control an <see cref="InputControl"/> is.</summary>
public enum InputControlKind
{
    Key,
    MouseButton,
    GamepadButton,

    /// <summary>A gamepad stick axis or trigger (<see cref="GamepadAxis"/>).</summary>
    GamepadAxis,

    /// <summary>Horizontal mouse motion in pixels per frame, + right.</summary>
    MouseX,

    /// <summary>Vertical mouse motion in pixels per frame, + up.</summary>
    MouseY,

    /// <summary>Mouse wheel in notches per frame, + forward.</summary>
    Wheel,
}
