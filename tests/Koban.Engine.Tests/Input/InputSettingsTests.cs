/*
 * Checks the table that maps keys, mouse and gamepad controls to named buttons and axes, together
 * with the rules for names and values. A typical test sets a control on the scripted pad, steps
 * the host once so the device is polled, and reads the name through the input model. Others change
 * the table or call a setter directly and expect a refusal. xUnit creates a new instance per test,
 * so edits to the table do not carry over from one test to another.
 */
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Input;

public sealed class InputSettingsTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ScriptedInputDevice _pad = new();

    public InputSettingsTests() => _host.World.Input.Device = _pad;

    private Engine.Input In => _host.World.Input;

    public void Dispose() => _host.Dispose();

    // The names the game reads; they must all exist in the shipped table.
    public static TheoryData<string> GameNames =>
    [
        "Vertical", "Horizontal", "Mouse Y", "Mouse X", "Look Y", "Look X", "Jump", "Fire", "Gamepad Fire",
        "Sprint", "Crouch", "Aim", "Gamepad Aim", "Mouse ScrollWheel", "Gamepad Switch", "NextWeapon",
        "Pause Menu", "Submit", "Cancel",
    ];

    [Theory]
    [MemberData(nameof(GameNames))]
    public void The_shipped_table_defines_every_name_the_game_reads(string name)
    {
        Assert.True(In.Settings.Contains(name));
        // With nothing pressed a defined name reads as zero and not held. An undefined one would
        // throw here.
        _host.Step();
        Assert.Equal(0f, In.GetAxisRaw(name));
        Assert.False(In.GetButton(name));
    }

    [Theory]
    [InlineData(Key.W, "Vertical", 1f)]
    [InlineData(Key.UpArrow, "Vertical", 1f)]
    [InlineData(Key.S, "Vertical", -1f)]
    [InlineData(Key.DownArrow, "Vertical", -1f)]
    [InlineData(Key.D, "Horizontal", 1f)]
    [InlineData(Key.RightArrow, "Horizontal", 1f)]
    [InlineData(Key.A, "Horizontal", -1f)]
    [InlineData(Key.LeftArrow, "Horizontal", -1f)]
    [InlineData(Key.Q, "NextWeapon", 1f)]
    [InlineData(Key.E, "NextWeapon", -1f)]
    public void Keys_drive_their_axes(Key key, string axis, float raw)
    {
        _pad.Press(key);
        _host.Step();
        // The raw read gives the full 1 or -1 after a single step, so the check does not depend on
        // rise rates.
        Assert.Equal(raw, In.GetAxisRaw(axis));
    }

    [Theory]
    [InlineData(Key.Space, "Jump")]
    [InlineData(Key.LeftShift, "Sprint")]
    [InlineData(Key.RightShift, "Sprint")]
    [InlineData(Key.C, "Crouch")]
    [InlineData(Key.Tab, "Pause Menu")]
    [InlineData(Key.Enter, "Submit")]
    [InlineData(Key.KeypadEnter, "Submit")]
    [InlineData(Key.Escape, "Cancel")]
    public void Keys_hold_their_buttons(Key key, string button)
    {
        _pad.Press(key);
        _host.Step();
        // The first step after the press is the frame that carries the edge, so this checks the
        // binding and the edge together.
        Assert.True(In.GetButtonDown(button));
    }

    [Theory]
    [InlineData(GamepadButton.South, "Jump")]
    [InlineData(GamepadButton.South, "Submit")]
    [InlineData(GamepadButton.East, "Crouch")]
    [InlineData(GamepadButton.East, "Cancel")]
    [InlineData(GamepadButton.Start, "Pause Menu")]
    [InlineData(GamepadButton.LeftStick, "Sprint")]
    public void Gamepad_buttons_hold_their_buttons(GamepadButton pad, string button)
    {
        _pad.SetGamepadButton(pad, true);
        _host.Step();
        Assert.True(In.GetButton(button));
        // Nothing here sets the connection explicitly; the pad must read as connected once one of
        // its buttons is used.
        Assert.True(In.GamepadConnected);
    }

    [Fact]
    public void Escape_cancels_but_does_not_open_the_pause_menu()
    {
        _pad.Press(Key.Escape);
        _host.Step();
        // Tab opens the pause menu, while Escape is bound to "Cancel". A shared binding would
        // trigger both at once.
        Assert.False(In.GetButton("Pause Menu"));
    }

    [Fact]
    public void Mouse_buttons_fire_and_aim()
    {
        // The primary button holds "Fire" and the right button "Aim". Both go down in one step, so
        // neither may block the other.
        _pad.SetPrimary(true);
        _pad.SetMouseButton(MouseButton.Right, true);
        _host.Step();
        Assert.True(In.GetButton("Fire"));
        Assert.True(In.GetButton("Aim"));
    }

    [Fact]
    public void Triggers_wheel_and_shoulders_read_as_axes()
    {
        _pad.SetGamepadAxis(GamepadAxis.RightTrigger, 0.4f);
        // 0.01 stands for a trigger at rest and must read as exactly 0, whereas 0.4 on the other
        // trigger comes through unscaled.
        _pad.SetGamepadAxis(GamepadAxis.LeftTrigger, 0.01f);
        _pad.SetGamepadButton(GamepadButton.RightShoulder, true);
        _pad.Scroll(1);
        _host.Step();

        Assert.Equal(0.4f, In.GetAxis("Gamepad Fire")); // a trigger reads as pulled, for the fire threshold
        Assert.Equal(0f, In.GetAxis("Gamepad Aim")); // resting trigger noise must not hide the mouse button
        Assert.Equal(-1f, In.GetAxis("Gamepad Switch"));
        Assert.Equal(1f, In.GetAxis("Mouse ScrollWheel"));
        _pad.SetGamepadButton(GamepadButton.RightShoulder, false);
        _host.Step();
        // The axis returns to 0 in the very step that sees the release, without a falling phase.
        Assert.Equal(0f, In.GetAxis("Gamepad Switch"));
    }

    [Fact]
    public void Vertical_look_reads_negative_for_stick_up_and_horizontal_positive_for_right()
    {
        // Both stick axes are pushed to 1. The table reverses the vertical one, so stick up reads
        // -1, and leaves the horizontal one as it is.
        _pad.SetGamepadAxis(GamepadAxis.RightStickY, 1f);
        _pad.SetGamepadAxis(GamepadAxis.RightStickX, 1f);
        _host.Step();
        Assert.Equal(-1f, In.GetAxis("Look Y"));
        Assert.Equal(1f, In.GetAxis("Look X"));
    }

    [Fact]
    public void An_analog_control_among_positive_controls_presses_from_the_press_point()
    {
        // An analog control in the positive list also works as a button. The press point is 0.5
        // and belongs to the pressed side: 0.49 does not hold the button, and 0.5 gives the press
        // edge.
        In.Settings.Add(new InputAxis("Trigger Button") { Positive = { GamepadAxis.RightTrigger } });
        _pad.SetGamepadAxis(GamepadAxis.RightTrigger, 0.49f);
        _host.Step();
        Assert.False(In.GetButton("Trigger Button"));
        _pad.SetGamepadAxis(GamepadAxis.RightTrigger, 0.5f);
        _host.Step();
        Assert.True(In.GetButtonDown("Trigger Button"));
    }

    [Theory]
    [InlineData("GetAxis")]
    [InlineData("GetAxisRaw")]
    [InlineData("GetButton")]
    [InlineData("GetButtonDown")]
    [InlineData("GetButtonUp")]
    public void An_unknown_name_raises_an_argument_error_naming_it(string read)
    {
        // The calls return float or bool; Func<object> boxes both so that one variable can hold
        // any of them. The last arm serves "GetButtonUp".
        Func<object> call = read switch
        {
            "GetAxis" => () => In.GetAxis("Jmup"),
            "GetAxisRaw" => () => In.GetAxisRaw("Jmup"),
            "GetButton" => () => In.GetButton("Jmup"),
            "GetButtonDown" => () => In.GetButtonDown("Jmup"),
            _ => () => In.GetButtonUp("Jmup"),
        };
        // Assert.Throws wants exactly this type, so a derived exception such as
        // ArgumentOutOfRangeException would fail the test.
        var e = Assert.Throws<ArgumentException>(call);
        Assert.Contains("\"Jmup\"", e.Message);
    }

    [Fact]
    public void Names_are_case_sensitive_and_unique()
    {
        Assert.Throws<ArgumentException>(() => In.GetButton("jump"));
        // Adding a name that is already in the table is refused and does not replace the existing
        // entry.
        var e = Assert.Throws<ArgumentException>(() => In.Settings.Add(new InputAxis("Jump")));
        Assert.Contains("\"Jump\"", e.Message);
    }

    [Fact]
    public void Each_world_owns_its_table()
    {
        using var other = new TestHost();
        // Clears the control list in place, after the other host was built. If the two worlds
        // shared the list, the other one would now be empty too.
        In.Settings.Get("Jump").Positive.Clear();
        Assert.NotEmpty(other.World.Input.Settings.Get("Jump").Positive);
    }

    [Fact]
    public void Bad_values_are_refused_at_the_boundary()
    {
        // Valid values are bounded as follows: a dead zone stays below 1, rates are neither
        // negative nor NaN, pointer coordinates are finite and a name is not blank.
        var axis = new InputAxis("X");
        Assert.Throws<ArgumentOutOfRangeException>(() => axis.DeadZone = 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => axis.RiseRate = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => axis.FallRate = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => _pad.SetPointer(float.PositiveInfinity, 0));
        // C# lets any number be cast to an enum, so a key out of range can only be caught when the
        // call runs.
        Assert.Throws<ArgumentOutOfRangeException>(() => In.Snapshot.SetKey((Key)9999, true));
        Assert.Throws<ArgumentException>(() => new InputAxis(" "));
    }
}
