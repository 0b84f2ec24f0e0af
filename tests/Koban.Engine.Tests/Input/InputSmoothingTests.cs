/*
 * Checks how input axes turn held keys, sticks and mouse movement into a smoothed value and a raw
 * one. Each test scripts the device, steps the test host so that the world takes in the new state,
 * then reads the axis through GetAxis and GetAxisRaw. The expected numbers rest on the default
 * axes moving a key's smoothed value by 0.05 per frame.
 */
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Input;

public sealed class InputSmoothingTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ScriptedInputDevice _pad = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so no held key or half-smoothed value
    /// carries over into the next.
    /// </summary>
    public InputSmoothingTests() => _host.World.Input.Device = _pad;

    /// <summary>
    /// Within this namespace a bare Input would mean the namespace itself, so the type is reached
    /// through Engine.
    /// </summary>
    private Engine.Input In => _host.World.Input;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// At 0.05 per frame, 19 frames give 0.95 and 20 give 1, where the value is held: 40 frames
    /// give 1 as well.
    /// </summary>
    [Theory]
    [InlineData(1, 0.05f)]
    [InlineData(10, 0.5f)]
    [InlineData(19, 0.95f)]
    [InlineData(20, 1f)]
    [InlineData(40, 1f)]
    public void Held_key_rises_at_the_rise_rate_while_raw_is_at_once_full(int frames, float expected)
    {
        _pad.Press(Key.D);
        _host.Step(frames);

        Assert.Equal(expected, In.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, In.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Released_key_falls_back_to_zero_at_the_fall_rate()
    {
        _pad.Press(Key.W);
        _host.Step(10);
        _pad.Release(Key.W);
        _host.Step(4);

        // Ten frames up reach 0.5 and four down leave 0.3. The last six must end at exactly zero,
        // with no overshoot.
        Assert.Equal(0.3f, In.GetAxis("Vertical"), 4);
        Assert.Equal(0f, In.GetAxisRaw("Vertical"));
        _host.Step(6);
        Assert.Equal(0f, In.GetAxis("Vertical"));
    }

    [Fact]
    public void Reversing_snaps_through_zero_only_where_the_axis_asks_for_it()
    {
        var slow = In.Settings.Add(new InputAxis("Slow") { Positive = { Key.L }, Negative = { Key.J } });
        _pad.Press(Key.D);
        _pad.Press(Key.L);
        _host.Step(10);
        _pad.Release(Key.D);
        _pad.Release(Key.L);
        _pad.Press(Key.A);
        _pad.Press(Key.J);
        // Both axes stand at 0.5 before this step. Horizontal restarts from zero and reaches
        // −0.05, while Slow only eases from 0.5 to 0.45.
        _host.Step(1);

        Assert.Equal(-0.05f, In.GetAxis("Horizontal"), 4);
        Assert.Equal(0.45f, In.GetAxis(slow.Name), 4);
    }

    [Fact]
    public void Opposite_keys_cancel_and_the_value_eases_back()
    {
        _pad.Press(Key.RightArrow);
        _host.Step(10);
        _pad.Press(Key.LeftArrow);
        _host.Step(2);

        Assert.Equal(0f, In.GetAxisRaw("Horizontal"));
        Assert.Equal(0.4f, In.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void Smoothing_runs_on_real_time_so_paused_menus_still_navigate()
    {
        _host.World.Clock.TimeScale = 0f;
        _pad.Press(Key.DownArrow);
        _host.Step(4);

        Assert.Equal(-0.2f, In.GetAxis("Vertical"), 4);
    }

    /// <summary>
    /// The dead zone cuts off without rescaling: 0.19 reads as zero, but 0.2 comes through as 0.2.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.19f, 0f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(-1f, -1f)]
    public void Sticks_read_unsmoothed_after_the_dead_zone(float stick, float expected)
    {
        _pad.SetGamepadAxis(GamepadAxis.LeftStickX, stick);
        _host.Step();

        Assert.Equal(expected, In.GetAxis("Horizontal"), 4);
        Assert.Equal(expected, In.GetAxisRaw("Horizontal"), 4);
    }

    [Fact]
    public void The_control_furthest_from_zero_wins()
    {
        _pad.SetGamepadAxis(GamepadAxis.LeftStickX, -0.5f);
        _pad.Press(Key.D);
        _host.Step(2);

        // Smoothed key 0.1 against stick −0.5; raw key 1 against the stick.
        Assert.Equal(-0.5f, In.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, In.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Mouse_axes_read_pixels_of_this_frame_with_vertical_look_inverted()
    {
        _pad.MoveMouse(10, 4);
        _host.Step();

        Assert.Equal(10f, In.GetAxisRaw("Mouse X"));
        Assert.Equal(10f, In.GetAxis("Mouse X"));
        Assert.Equal(-4f, In.GetAxisRaw("Mouse Y"));
        _host.Step();
        Assert.Equal(0f, In.GetAxisRaw("Mouse X"));
    }

    [Fact]
    public void Scale_and_invert_apply_to_analog_controls()
    {
        In.Settings.Add(new InputAxis("Scaled") { Analog = { InputControl.MouseX }, Scale = 0.5f, Invert = true });
        _pad.MoveMouse(8, 0);
        _host.Step();

        Assert.Equal(-4f, In.GetAxis("Scaled"));
    }

    [Fact]
    public void Replacing_the_settings_restarts_smoothing()
    {
        _pad.Press(Key.D);
        _host.Step(10);
        In.Settings = InputSettings.CreateDefault();

        // No step has run since the swap and D is still held, so the zero comes from the
        // replacement alone.
        Assert.Equal(0f, In.GetAxis("Horizontal"));
        _host.Step();
        Assert.Equal(0.05f, In.GetAxis("Horizontal"), 4);
    }
}
