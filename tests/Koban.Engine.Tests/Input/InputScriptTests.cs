/*
 * Checks the line-based JSON input script: what each kind of event does, how long its effect
 * lasts, in which order steps run, and how bad lines are reported. Use parses the given lines
 * against the world's settings and plugs the resulting device in, after which stepping the host
 * plays the script from frame 1. Parsing raises its errors before any frame runs, while the
 * effects of good lines show only after the Step of their frame.
 */
using System.Numerics;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Input;

public sealed class InputScriptTests : IDisposable
{
    private readonly TestHost _host = new();

    private Engine.Input In => _host.World.Input;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Joins the lines with newlines, so the order of the arguments is the file order. Passing the
    /// settings means that a button or axis name missing from the table fails here and not during a
    /// step.
    /// </summary>
    private ScriptedInputDevice Use(params string[] lines)
    {
        var device = ScriptedInputDevice.Parse(new StringReader(string.Join('\n', lines)), In.Settings);
        In.Device = device;
        return device;
    }

    [Fact]
    public void Every_event_kind_applies_from_the_start_of_its_frame()
    {
        var device = Use(
            """{"frame": 2, "key": "Space", "down": true}""",
            """{"frame": 2, "button": "Fire", "down": true}""",
            """{"frame": 3, "axis": "Horizontal", "value": 0.25}""",
            """{"frame": 3, "pointer": [640, 100]}""",
            """{"frame": 3, "primary": true}""",
            """{"frame": 3, "mouseDelta": [10, -5]}""",
            """{"frame": 3, "wheel": -1}""",
            """{"frame": 3, "text": "ab"}""",
            """{"frame": 3, "mouseButton": "Right", "down": true}""",
            """{"frame": 3, "gamepadButton": "north", "down": true}""",
            """{"frame": 3, "gamepadAxis": "LeftTrigger", "value": 1}""");
        // This is the highest frame number in the script, not the number of steps, which is
        // eleven.
        Assert.Equal(3, device.LastScheduledFrame);

        _host.Step(); // frame 1: nothing yet
        Assert.False(In.GetKey(Key.Space));
        Assert.False(In.GetButton("Fire"));

        _host.Step(); // frame 2
        Assert.True(In.GetKeyDown(Key.Space));
        // No line names "Jump"; it goes down because Space is one of its controls.
        Assert.True(In.GetButtonDown("Jump"));
        Assert.True(In.GetButtonDown("Fire"));
        // The axis line belongs to frame 3 and must not leak into frame 2.
        Assert.Equal(0f, In.GetAxis("Horizontal"));

        _host.Step(); // frame 3
        Assert.Equal(0.25f, In.GetAxis("Horizontal"));
        // A scripted axis value arrives whole in its first frame, in the processed read as well as
        // in the raw one.
        Assert.Equal(0.25f, In.GetAxisRaw("Horizontal"));
        Assert.Equal(new Vector2(640, 100), In.PointerPosition);
        Assert.True(In.PointerDown);
        Assert.Equal(new Vector2(10, -5), In.MouseDelta);
        Assert.Equal(-1f, In.Wheel);
        Assert.Equal("ab", In.TypedText);
        Assert.True(In.GetMouseButtonDown(MouseButton.Right));
        Assert.True(In.GetButton("Aim"));
        Assert.Equal(-1f, In.GetAxisRaw("NextWeapon"));
        Assert.Equal(1f, In.GetAxis("Gamepad Aim"));
        Assert.True(In.GamepadConnected);
        // Every step has been used up once the last scheduled frame has run.
        Assert.Equal(0, device.PendingSteps);
    }

    [Fact]
    public void States_stay_until_changed_while_motion_wheel_and_text_last_one_frame()
    {
        Use(
            """{"frame": 1, "key": "W", "down": true}""",
            """{"frame": 1, "axis": "Look X", "value": -0.5}""",
            """{"frame": 1, "pointer": [5, 6]}""",
            """{"frame": 1, "primary": true}""",
            """{"frame": 1, "mouseDelta": [1, 2]}""",
            """{"frame": 1, "mouseDelta": [3, 4]}""",
            """{"frame": 1, "wheel": 1}""",
            """{"frame": 1, "text": "a"}""",
            """{"frame": 1, "text": "b"}""",
            """{"frame": 5, "key": "W", "down": false}""",
            """{"frame": 5, "primary": false}""");

        _host.Step();
        // Motion within one frame adds up: (1, 2) + (3, 4) = (4, 6). Text is joined in file order
        // in the same way.
        Assert.Equal(new Vector2(4, 6), In.MouseDelta);
        Assert.Equal("ab", In.TypedText);
        Assert.Equal(1f, In.Wheel);

        // No line names frames 2 to 4, so whatever still reads as set was carried over from frame
        // 1.
        _host.Step(3); // frames 2-4
        Assert.True(In.GetKey(Key.W));
        Assert.False(In.GetKeyDown(Key.W));
        Assert.Equal(-0.5f, In.GetAxis("Look X"));
        Assert.True(In.PointerHeld);
        Assert.Equal(new Vector2(5, 6), In.PointerPosition);
        Assert.Equal(Vector2.Zero, In.MouseDelta);
        Assert.Equal(0f, In.Wheel);
        Assert.Equal("", In.TypedText);

        _host.Step(); // frame 5
        Assert.True(In.GetKeyUp(Key.W));
        Assert.True(In.PointerUp);
        // The pointer and the axis have no line for frame 5, so the releases in that frame must
        // leave them as they were.
        Assert.Equal(new Vector2(5, 6), In.PointerPosition);
        Assert.Equal(-0.5f, In.GetAxis("Look X"));
    }

    [Fact]
    public void Lines_may_come_in_any_frame_order_and_one_frame_keeps_file_order()
    {
        // The frame 4 line stands first but must run last, while the two frame 2 lines must keep
        // their order.
        Use(
            """{"frame": 4, "key": "E", "down": true}""",
            """{"frame": 0, "key": "C", "down": true}""",
            """{"frame": 2, "key": "E", "down": true}""",
            """{"frame": 2, "key": "E", "down": false}""");

        _host.Step(); // frame 0 acts with frame 1
        Assert.True(In.GetKeyDown(Key.C));
        _host.Step();
        // Down and then up within frame 2 ends as up. In the reverse order E would stay held, and
        // the press in frame 4 would then give no edge.
        Assert.False(In.GetKey(Key.E));
        _host.Step(2);
        Assert.True(In.GetKeyDown(Key.E));
    }

    [Fact]
    public void Steps_for_frames_already_past_run_at_the_next_poll()
    {
        // Five frames go by before the new pad is plugged in, so its step for frame 2 is already
        // late when it is scheduled.
        _host.Step(5);
        var pad = new ScriptedInputDevice();
        In.Device = pad;
        pad.Schedule(2, p => p.Press(Key.F12));
        pad.Schedule(8, p => p.Release(Key.F12));

        _host.Step(); // frame 6
        // The late step runs at the poll of frame 6 and gives a normal press edge there; it is not
        // dropped.
        Assert.True(In.GetKeyDown(Key.F12));
        // Frames 7 and 8; the release still waits for its own frame.
        _host.Step(2);
        Assert.True(In.GetKeyUp(Key.F12));
    }

    /// <summary>
    /// Some of these pass a looser check. 1e300 is valid JSON but too large for a float, .NET enum
    /// parsing would accept "5" as a number, and None is a real enum member but no usable key. The
    /// "Jmup" case fails only because the test passes settings to Parse.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[1, 2]", "expected a JSON object")]
    [InlineData("""{"key": "Space", "down": true}""", "missing \"frame\"")]
    [InlineData("""{"frame": -1, "key": "Space", "down": true}""", "\"frame\" must be a whole number")]
    [InlineData("""{"frame": 1.5, "key": "Space", "down": true}""", "\"frame\" must be a whole number")]
    [InlineData("""{"frame": "1", "key": "Space", "down": true}""", "\"frame\" must be a whole number")]
    [InlineData("""{"frame": 1}""", "no event")]
    [InlineData("""{"frame": 1, "key": "Space", "down": true, "wheel": 1}""", "several events (key, wheel)")]
    [InlineData("""{"frame": 1, "key": "Space"}""", "needs \"down\"")]
    [InlineData("""{"frame": 1, "axis": "Horizontal"}""", "needs \"value\"")]
    [InlineData("""{"frame": 1, "key": "Space", "down": "yes"}""", "\"down\" must be true or false, not \"yes\"")]
    [InlineData("""{"frame": 1, "key": "Spacebar", "down": true}""", "unknown key \"Spacebar\"")]
    [InlineData("""{"frame": 1, "key": "None", "down": true}""", "unknown key")]
    [InlineData("""{"frame": 1, "key": "5", "down": true}""", "unknown key")]
    [InlineData("""{"frame": 1, "mouseButton": "Side", "down": true}""", "unknown mouseButton")]
    [InlineData("""{"frame": 1, "pointer": [1]}""", "array of two numbers")]
    [InlineData("""{"frame": 1, "pointer": [1, "a"]}""", "\"pointer\" must be a finite number")]
    [InlineData("""{"frame": 1, "wheel": "up"}""", "\"wheel\" must be a finite number")]
    [InlineData("""{"frame": 1, "wheel": 1e300}""", "\"wheel\" must be a finite number")]
    [InlineData("""{"frame": 1, "text": 5}""", "\"text\" must be a string")]
    [InlineData("""{"frame": 1, "primary": true, "down": true}""", "unknown field \"down\"")]
    [InlineData("""{"frame": 1, "wheel": 1, "frame": 2}""", "field \"frame\" appears twice")]
    [InlineData("""{"frame": 1, "button": "Jmup", "down": true}""", "button \"Jmup\" is not defined")]
    [InlineData("""{"frame": 1, "axis": "", "value": 1}""", "\"axis\" must be a name")]
    public void A_malformed_line_is_reported_with_its_number(string bad, string problem)
    {
        // The bad line sits third, after a good line and an empty one. The empty line must be
        // accepted and still be counted, or the number would come out as 2. The doubled braces are
        // literal braces in an interpolated string.
        var script = $"{{\"frame\": 1, \"key\": \"A\", \"down\": true}}\n\n{bad}\n{{\"frame\": 2, \"wheel\": 1}}";

        var e = Assert.Throws<InputScriptException>(() => ScriptedInputDevice.Parse(new StringReader(script), In.Settings));

        Assert.Equal(3, e.LineNumber);
        Assert.StartsWith("line 3: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Named_buttons_and_axes_are_checked_only_against_given_settings()
    {
        const string Script = """{"frame": 1, "button": "Custom", "down": true}""";
        // Without settings there is nothing to check the name against, so the step is accepted
        // although the table has no "Custom" yet.
        var device = ScriptedInputDevice.Parse(new StringReader(Script));
        Assert.Equal(1, device.PendingSteps);

        // The axis is added before the step that reads it, because reading an unknown name throws.
        // It is given no controls, so only the scripted name can press it.
        In.Settings.Add(new InputAxis("Custom"));
        In.Device = device;
        _host.Step();
        Assert.True(In.GetButtonDown("Custom"));
    }

    [Fact]
    public void Load_reads_a_file_and_lets_file_errors_through()
    {
        var path = Path.Combine(_host.DataDirectory, "input.jsonl");
        // The line ends in a carriage return and newline, which must parse like a plain newline.
        File.WriteAllText(path, "{\"frame\": 1, \"key\": \"Digit2\", \"down\": true}\r\n");
        In.Device = ScriptedInputDevice.Load(path, In.Settings);
        _host.Step();

        Assert.True(In.GetKeyDown(Key.Digit2));
        // A missing file surfaces as the usual .NET exception and is not wrapped in an
        // InputScriptException.
        Assert.Throws<FileNotFoundException>(() => ScriptedInputDevice.Load(Path.Combine(_host.DataDirectory, "none.jsonl")));
    }
}
