/*
 * Scripts axes, buttons, keys and mouse movement into a shooter level and checks what the level's
 * input handler reports for them. Each test takes a level from Started, sets input on level.Input,
 * steps the level so that a frame picks the input up, and then reads the handler's getters. Edge
 * readings hold for one frame, so the number of steps between setting input and reading it is part
 * of what is tested. The last tests also cover the states in which the handler must read neutral:
 * a freed cursor and an ending game.
 */
using System.Numerics;
using Koban.Engine;

namespace Koban.Game.Tests.Shooter;

public class InputHandlerTests
{
    /// <summary>
    /// The level has already run one frame when it is returned; the cursor test relies on that, as
    /// it expects the lock right away. The caller owns the level and disposes it.
    /// </summary>
    private static ShooterLevel Started()
    {
        var level = ShooterLevel.Create();
        level.Step();
        return level;
    }

    /// <summary>
    /// Only input longer than one is shortened: (1, 1) has length 1.414 and becomes 0.7071 on both
    /// axes, while (0.3, -0.4) has length 0.5 and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(0.3f, -0.4f, 0.3f, -0.4f)]
    public void Move_input_is_never_longer_than_one(float h, float v, float x, float z)
    {
        using var level = Started();
        level.Input.SetAxis("Horizontal", h);
        level.Input.SetAxis("Vertical", v);
        level.Step();
        var move = level.Handler.GetMoveInput();
        Assert.Equal(x, move.X, 5);
        Assert.Equal(0f, move.Y);
        Assert.Equal(z, move.Z, 5);
    }

    /// <summary>
    /// Ten pixels times 0.01 times a sensitivity of 2.5 give 0.25. Moving the mouse by positive
    /// amounts gives positive yaw but negative pitch, and invertYAxis flips the sign of both
    /// results.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.1f, -0.1f)]
    [InlineData(true, 1f, -0.1f, 0.1f)]
    [InlineData(false, 2.5f, 0.25f, -0.25f)]
    public void Mouse_look_is_a_hundredth_of_a_pixel_times_the_sensitivity(bool invert, float sensitivity, float yaw, float pitch)
    {
        using var level = Started();
        level.Handler.invertYAxis = invert;
        level.Handler.lookSensitivity = sensitivity;
        level.Input.MoveMouse(10, 10);
        level.Step();
        Assert.Equal(yaw, level.Handler.GetLookInputsHorizontal(), 5);
        Assert.Equal(pitch, level.Handler.GetLookInputsVertical(), 5);
    }

    /// <summary>
    /// The mouse alone would give 50 × 0.01 = 0.5. The expected 1/60 is the full stick times one
    /// frame's duration, so the mouse adds nothing here.
    /// </summary>
    [Fact]
    public void A_stick_is_a_rate_and_wins_over_the_mouse()
    {
        using var level = Started();
        level.Input.MoveMouse(50, 0);
        level.Input.SetAxis("Look X", 1f);
        level.Step();
        Assert.Equal(1f / 60f, level.Handler.GetLookInputsHorizontal(), 5);
    }

    /// <summary>
    /// At 0.3 the trigger is too weak to fire, yet being off zero it still overrides the pressed
    /// button. The button decides only when the trigger reads 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true, false)]
    [InlineData(0.4f, false, true)]
    [InlineData(0f, true, true)]
    [InlineData(0f, false, false)]
    public void A_fire_trigger_counts_from_the_threshold_and_hides_the_button(float trigger, bool button, bool held)
    {
        using var level = Started();
        level.Input.SetAxis("Gamepad Fire", trigger);
        if (button) level.Input.PressButton("Fire");
        level.Step();
        Assert.Equal(held, level.Handler.GetFireInputHeld());
    }

    [Fact]
    public void Fire_edges_last_one_frame_and_a_freed_cursor_releases_fire_then_reads_nothing()
    {
        using var level = Started();
        var seen = new List<string>();
        var h = level.Handler;
        // The probe reads the getters while the frame runs and adds one entry per step, so frames
        // without any fire state show up as empty strings.
        FrameProbe.Add(level.World, () => seen.Add($"{(h.GetFireInputDown() ? "D" : "")}{(h.GetFireInputHeld() ? "H" : "")}{(h.GetFireInputReleased() ? "R" : "")}"));
        level.Step();
        seen.Clear();
        level.Input.PressButton("Fire");
        level.Step(3);
        level.Input.ReleaseButton("Fire");
        level.Step(2);
        level.Input.PressButton("Fire");
        level.Step();
        // The fire button is still down here, so the "R" that follows comes from the lock being
        // lost and not from the button going up.
        level.World.Input.CursorLocked = false;
        level.Step(2);
        Assert.Equal(["DH", "H", "H", "R", "", "DH", "R", ""], seen);
        Assert.False(level.Handler.CanProcessInput());
    }

    [Theory]
    [InlineData(1f, 0f, -1)]
    [InlineData(-1f, 0f, 1)]
    [InlineData(0f, 1f, -1)]
    [InlineData(0f, -1f, 1)]
    [InlineData(0f, 0f, 0)]
    public void The_wheel_and_the_weapon_keys_switch_with_the_signs_reversed(float wheel, float next, int expected)
    {
        using var level = Started();
        if (wheel != 0f) level.Input.Scroll(wheel);
        if (next != 0f) level.Input.SetAxis("NextWeapon", next);
        level.Step();
        Assert.Equal(expected, level.Handler.GetSwitchWeaponInput());
    }

    /// <summary>
    /// When several digits are down the lowest wins, so 2 and 5 give 2. Zero means no selection,
    /// which is also the answer for keys past six.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Digit2, Key.Digit5 }, 2)]
    [InlineData(new[] { Key.Digit6 }, 6)]
    [InlineData(new[] { Key.Digit7 }, 0)]
    [InlineData(new Key[0], 0)]
    public void Digit_keys_one_to_six_select_a_weapon(Key[] keys, int expected)
    {
        using var level = Started();
        foreach (var k in keys) level.Input.Press(k);
        level.Step();
        Assert.Equal(expected, level.Handler.GetSelectWeaponInput());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_handler_locks_the_cursor_and_a_freed_cursor_or_an_ending_game_reads_neutral(bool freeTheCursor)
    {
        using var level = Started();
        Assert.True(level.World.Input.CursorLocked);
        Assert.False(level.World.Input.CursorVisible);
        level.Input.SetAxis("Vertical", 1f);
        level.Input.PressButton("Fire");
        level.Input.PressButton("Jump");
        level.Input.PressButton("Sprint");
        level.Input.PressButton("Aim");
        level.Input.MoveMouse(20, 0);
        level.Step();
        // Proves that input was getting through before the cut-off; without it the neutral
        // readings below could pass for the wrong reason.
        Assert.True(level.Handler.GetSprintInputHeld());
        if (freeTheCursor) level.World.Input.CursorLocked = false;
        else level.BeginEnding();
        level.Input.MoveMouse(20, 20);
        level.Input.SetAxis("Look Y", 1f);
        level.Input.Scroll(1f);
        level.Input.Press(Key.Digit3);
        level.Input.PressButton("Crouch");
        // Jump is already held, so it is let go and pressed again to offer the handler a new press
        // in the neutral frame.
        level.Input.ReleaseButton("Jump");
        level.Input.PressButton("Jump");
        level.Step();
        var h = level.Handler;
        Assert.Equal(Vector3.Zero, h.GetMoveInput());
        Assert.Equal((0f, 0f), (h.GetLookInputsHorizontal(), h.GetLookInputsVertical()));
        Assert.False(h.GetFireInputHeld() || h.GetFireInputDown() || h.GetJumpInputHeld() || h.GetJumpInputDown() || h.GetSprintInputHeld()
            || h.GetAimInputHeld() || h.GetCrouchInputDown());
        Assert.Equal((0, 0), (h.GetSwitchWeaponInput(), h.GetSelectWeaponInput()));
        // An ending game leaves the cursor locked, so in that case the neutral readings cannot be
        // explained by a freed cursor.
        Assert.Equal(!freeTheCursor, level.World.Input.CursorLocked);
    }
}
