namespace Koban.Engine;

/// <summary>
/// Gamepad analog controls. Sticks read −1 … 1 with +x right and +y up (pushed away from the player);
/// triggers read 0 (released) … 1 (fully pulled).
/// </summary>
public enum GamepadAxis
{
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}
