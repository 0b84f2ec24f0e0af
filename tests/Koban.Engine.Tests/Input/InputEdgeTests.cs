/*
 * Checks how the input model turns what a device reports into held state, press and release edges,
 * pointer readings and cursor flags. xUnit builds a new instance per test, so the constructor
 * plugs a fresh scripted pad into the world of a fresh host, and Dispose tears the host down
 * afterwards. A change made on the pad shows up in the model only after the next Step, which polls
 * the device, so the pad-driven tests go in the order set, step, read. The cursor flags are set on
 * the model itself and can be read back at once.
 */
using System.Numerics;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Input;

public sealed class InputEdgeTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ScriptedInputDevice _pad = new();

    public InputEdgeTests() => _host.World.Input.Device = _pad;

    private Engine.Input In => _host.World.Input;

    public void Dispose() => _host.Dispose();

    /// <summary>Records what it sees of "Jump" and Space in both per-frame phases, asking twice each time.</summary>
    private sealed class EdgeReader : Component
    {
        /// <summary>
        /// Entries stand in the order the reads were made, so comparing the whole list also checks
        /// phase order and catches edges that turn up in extra frames.
        /// </summary>
        public readonly List<string> Seen = [];

        protected internal override void OnFrame() => Look("frame");

        protected internal override void OnAfterFrame() => Look("after");

        /// <summary>
        /// The second pass would come up short if reading an edge used it up. With two reads in two
        /// phases, one edge leaves four entries.
        /// </summary>
        private void Look(string phase)
        {
            var input = World.Input;
            for (var i = 0; i < 2; i++)
            {
                if (input.GetButtonDown("Jump")) Seen.Add($"{World.Clock.FrameCount} {phase} down");
                if (input.GetButtonUp("Jump")) Seen.Add($"{World.Clock.FrameCount} {phase} up");
                // Space is a control of "Jump" and nothing else is pressed here, so both must
                // report the press together. A mismatch adds a text that no expected list holds,
                // which fails the comparison.
                if (input.GetKeyDown(Key.Space) != input.GetButtonDown("Jump")) Seen.Add("key and button disagree");
            }
        }
    }

    [Fact]
    public void Every_reader_sees_each_edge_in_its_frame_and_none_in_the_next()
    {
        var a = _host.Add<EdgeReader>("A");
        var b = _host.Add<EdgeReader>("B");
        // Frames 1 and 2 pass with nothing pressed, which puts the press in frame 3.
        _host.Step(2);
        _pad.Press(Key.Space);
        _host.Step(3); // frames 3, 4, 5
        _pad.Release(Key.Space);
        _host.Step(2); // frames 6, 7

        // Two edges with four reads each give eight entries. Frames 4, 5 and 7 must add none,
        // although the key is held in 4 and 5.
        string[] expected =
        [
            "3 frame down", "3 frame down", "3 after down", "3 after down",
            "6 frame up", "6 frame up", "6 after up", "6 after up",
        ];
        Assert.Equal(expected, a.Seen);
        Assert.Equal(expected, b.Seen);
    }

    [Fact]
    public void Held_state_lasts_while_down_and_edges_follow_every_source()
    {
        _pad.Press(Key.Space);
        _host.Step();
        Assert.True(In.GetButton("Jump"));
        Assert.True(In.GetKey(Key.Space));

        // Gamepad south also holds "Jump": no new edge while either is down.
        _pad.SetGamepadButton(GamepadButton.South, true);
        // Key and gamepad swap between the same two polls, so "Jump" is held without a gap while
        // Space still gets its own release edge.
        _pad.Release(Key.Space);
        _host.Step();
        Assert.True(In.GetButton("Jump"));
        Assert.False(In.GetButtonDown("Jump"));
        Assert.False(In.GetButtonUp("Jump"));
        Assert.True(In.GetKeyUp(Key.Space));

        _pad.SetGamepadButton(GamepadButton.South, false);
        _host.Step();
        Assert.True(In.GetButtonUp("Jump"));
    }

    [Fact]
    public void A_named_button_press_behaves_like_its_keys()
    {
        // This holds the name itself, with no key or mouse button behind it. "Fire" is also bound
        // to the primary button, yet PointerHeld must stay false.
        _pad.PressButton("Fire");
        _host.Step();
        Assert.True(In.GetButtonDown("Fire"));
        Assert.True(In.GetButton("Fire"));
        Assert.False(In.PointerHeld);
        _host.Step();
        Assert.False(In.GetButtonDown("Fire"));
        _pad.ReleaseButton("Fire");
        _host.Step();
        Assert.True(In.GetButtonUp("Fire"));
        Assert.False(In.GetButton("Fire"));
    }

    [Fact]
    public void Pointer_edges_position_and_motion_use_y_up_screen_pixels()
    {
        _pad.SetPointer(100, 50);
        _pad.SetPrimary(true);
        _pad.MoveMouse(3, 4);
        _pad.Scroll(-1);
        _pad.Type("hi");
        _host.Step();

        Assert.True(In.PointerDown);
        Assert.True(In.PointerHeld);
        Assert.Equal(new Vector2(100, 50), In.PointerPosition);
        // The snapshot counts y downwards. A scripted y of 50 on the 720 high screen is stored as
        // 670, and the model turns it back into 50 on reading.
        Assert.Equal(new Vector2(100, 720 - 50), In.Snapshot.PointerPosition);
        Assert.Equal(new Vector2(3, 4), In.MouseDelta);
        Assert.Equal(new Vector2(3, -4), In.Snapshot.MouseDelta);
        Assert.Equal(-1f, In.Wheel);
        Assert.Equal("hi", In.TypedText);

        _pad.SetPrimary(false);
        // Nothing new is scripted for this frame: the position stays, while motion, wheel and text
        // fall back to zero or empty.
        _host.Step();
        Assert.True(In.PointerUp);
        Assert.False(In.PointerHeld);
        Assert.Equal(new Vector2(100, 50), In.PointerPosition);
        Assert.Equal(Vector2.Zero, In.MouseDelta);
        Assert.Equal(0f, In.Wheel);
        Assert.Equal("", In.TypedText);
    }

    /// <summary>
    /// Lets a test fill the snapshot directly at poll time, without the y-up conversion of the
    /// scripted pad.
    /// </summary>
    private sealed class WindowDevice(Action<InputSnapshot> poll) : IInputDevice
    {
        public void Poll(InputSnapshot into) => poll(into);
    }

    [Fact]
    public void A_window_device_reports_y_down_pixels_against_its_own_screen_size()
    {
        In.Device = new WindowDevice(s =>
        {
            // The flip uses this height and not the host's own: 600 - 20 = 580.
            s.ScreenSize = new Vector2(800, 600);
            s.PointerPosition = new Vector2(10, 20);
            s.MouseDelta = new Vector2(0, 5);
            s.AppendCodePoint(0x3042);
            // -1 is no code point and must add nothing, so the typed text holds the one character
            // before it.
            s.AppendCodePoint(-1);
        });
        _host.Step();

        Assert.Equal(new Vector2(10, 580), In.PointerPosition);
        Assert.Equal(new Vector2(0, -5), In.MouseDelta);
        Assert.Equal("あ", In.TypedText);
    }

    [Fact]
    public void Removing_the_device_releases_everything_with_release_edges()
    {
        _pad.Press(Key.Escape);
        _pad.SetPrimary(true);
        _host.Step();
        // With no device the next step sees everything up. Since both were held in the frame
        // before, that step reports releases and nothing stays stuck down.
        In.Device = null;
        _host.Step();

        Assert.True(In.GetKeyUp(Key.Escape));
        Assert.True(In.GetButtonUp("Cancel"));
        Assert.True(In.PointerUp);
        // One more step without a device shows that the release edge lasts a single frame.
        _host.Step();
        Assert.False(In.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void Cursor_state_is_plain_settable_state_that_starts_free()
    {
        Assert.False(In.CursorLocked);
        Assert.True(In.CursorVisible);
        In.CursorLocked = true;
        In.CursorVisible = false;
        // A step must leave both flags as the game set them.
        _host.Step();
        Assert.True(In.CursorLocked);
        Assert.False(In.CursorVisible);
    }

    [Fact]
    public void A_freed_cursor_reads_unlocked_and_shown_until_the_game_sets_the_lock()
    {
        // Only a locked cursor can be freed.
        In.CursorFreed = true;
        Assert.False(In.CursorFreed);

        In.CursorLocked = true;
        In.CursorVisible = false;
        In.CursorFreed = true;
        Assert.True(In.CursorFreed);
        Assert.False(In.CursorLocked);
        Assert.True(In.CursorVisible);
        // The game's visibility stays its own while freed, and comes back when the freeing ends.
        In.CursorFreed = false;
        Assert.True(In.CursorLocked);
        Assert.False(In.CursorVisible);

        // Setting the lock, even to the value it had, ends the freeing.
        In.CursorFreed = true;
        // The lock already counts as true underneath, so the assignment itself has to end the
        // freeing, not a change of value.
        In.CursorLocked = true;
        Assert.False(In.CursorFreed);
        Assert.True(In.CursorLocked);
        In.CursorFreed = true;
        In.CursorLocked = false;
        Assert.False(In.CursorFreed);
        Assert.False(In.CursorLocked);
        // Visibility was set to false before the freeing and reads so again, even though the
        // cursor is now unlocked.
        Assert.False(In.CursorVisible);
    }
}
