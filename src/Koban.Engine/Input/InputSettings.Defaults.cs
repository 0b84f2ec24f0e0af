namespace Koban.Engine;

public sealed partial class InputSettings
{
    private const float StickDeadZone = 0.19f;
    private const float TriggerDeadZone = 0.05f;

    // Weapon cycling reads "value not 0" each frame; it must follow the controls at once, not ease.
    private const float Instant = 1000f;

    /// <summary>
    /// The shipped table: movement, look, jump, sprint, crouch, fire, aim, weapon switching, pause, submit and
    /// cancel, for keyboard and mouse and for a gamepad.
    /// </summary>
    /// <remarks>
    /// The vertical look axes ("Mouse Y", "Look Y") are inverted: moving the mouse forward or pushing the stick
    /// up gives a negative value, which a camera that tilts down for positive pitch turns into looking up.
    /// Weapon cycling axes read positive for "previous" and negative for "next".
    /// </remarks>
    public static InputSettings CreateDefault()
    {
        var s = new InputSettings();
        s.Add(new InputAxis("Horizontal")
        {
            Description = "move sideways, menu left/right",
            Positive = { Key.D, Key.RightArrow, GamepadButton.DpadRight },
            Negative = { Key.A, Key.LeftArrow, GamepadButton.DpadLeft },
            Analog = { GamepadAxis.LeftStickX },
            DeadZone = StickDeadZone,
            SnapOnReverse = true,
        });
        s.Add(new InputAxis("Vertical")
        {
            Description = "move forward/back, menu up/down",
            Positive = { Key.W, Key.UpArrow, GamepadButton.DpadUp },
            Negative = { Key.S, Key.DownArrow, GamepadButton.DpadDown },
            Analog = { GamepadAxis.LeftStickY },
            DeadZone = StickDeadZone,
            SnapOnReverse = true,
        });
        s.Add(new InputAxis("Mouse X") { Description = "look sideways, pixels per frame", Analog = { InputControl.MouseX } });
        s.Add(new InputAxis("Mouse Y") { Description = "look up/down, pixels per frame", Analog = { InputControl.MouseY }, Invert = true });
        s.Add(new InputAxis("Look X") { Description = "look sideways, stick", Analog = { GamepadAxis.RightStickX }, DeadZone = StickDeadZone });
        s.Add(new InputAxis("Look Y")
        {
            Description = "look up/down, stick",
            Analog = { GamepadAxis.RightStickY },
            DeadZone = StickDeadZone,
            Invert = true,
        });
        s.Add(new InputAxis("Jump") { Description = "jump, jetpack", Positive = { Key.Space, GamepadButton.South } });
        s.Add(new InputAxis("Fire") { Description = "fire", Positive = { MouseButton.Left } });
        s.Add(new InputAxis("Gamepad Fire") { Description = "fire, trigger 0 … 1", Analog = { GamepadAxis.RightTrigger }, DeadZone = TriggerDeadZone });
        s.Add(new InputAxis("Aim") { Description = "aim", Positive = { MouseButton.Right } });
        s.Add(new InputAxis("Gamepad Aim") { Description = "aim, trigger 0 … 1", Analog = { GamepadAxis.LeftTrigger }, DeadZone = TriggerDeadZone });
        s.Add(new InputAxis("Sprint") { Description = "sprint", Positive = { Key.LeftShift, Key.RightShift, GamepadButton.LeftStick } });
        s.Add(new InputAxis("Crouch") { Description = "crouch", Positive = { Key.C, GamepadButton.East } });
        s.Add(new InputAxis("Mouse ScrollWheel") { Description = "cycle weapons, notches per frame", Analog = { InputControl.Wheel } });
        s.Add(new InputAxis("Gamepad Switch")
        {
            Description = "cycle weapons: left shoulder previous, right shoulder next",
            Positive = { GamepadButton.LeftShoulder },
            Negative = { GamepadButton.RightShoulder },
            RiseRate = Instant,
            FallRate = Instant,
        });
        s.Add(new InputAxis("NextWeapon")
        {
            Description = "cycle weapons: Q previous, E or north button next",
            Positive = { Key.Q },
            Negative = { Key.E, GamepadButton.North },
            RiseRate = Instant,
            FallRate = Instant,
        });
        s.Add(new InputAxis("Pause Menu") { Description = "open or close the pause menu", Positive = { Key.Tab, GamepadButton.Start } });
        s.Add(new InputAxis("Submit") { Description = "confirm in menus", Positive = { Key.Enter, Key.KeypadEnter, GamepadButton.South } });
        s.Add(new InputAxis("Cancel") { Description = "back out of menus", Positive = { Key.Escape, GamepadButton.East } });
        return s;
    }
}
