/*
 * Checks that a recorded input session plays back frame for frame, that unusable recording lines
 * are reported by number, and that recording adds no allocations to a running frame. RecordSession
 * drives a host from scheduled steps while an InputRecorder writes to memory. Replay parses that
 * text and runs it in a new host. Both hosts carry a Probe that turns every frame into one line of
 * text, so two runs are compared as plain lists of strings.
 */
using System.Globalization;
using System.Text;
using Koban.Engine.Hosting;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Input;

public sealed class InputRecorderTests
{
    /// <summary>Notes, every frame, everything the input model and the clock read.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Index n - 1 holds frame n, because the first step is frame 1.
        /// </summary>
        public readonly List<string> frames = [];

        protected internal override void OnFrame()
        {
            var i = World.Input;
            // The R format writes a float so that it parses back to the same value, and the
            // invariant culture keeps the text equal on every machine. Even a tiny drift in frame
            // time then shows up as a different string.
            var sb = new StringBuilder().Append(CultureInfo.InvariantCulture, $"{Time.FrameCount} dt={Time.UnscaledDeltaTime:R} screen={World.Device.Screen.Width}x{World.Device.Screen.Height}");
            // None stands for no key, so it is left out of the scan.
            foreach (var key in Enum.GetValues<Key>())
                if (key != Key.None && i.GetKey(key)) sb.Append(' ').Append(key);
            foreach (var b in Enum.GetValues<MouseButton>())
                if (i.GetMouseButton(b)) sb.Append(" mouse:").Append(b);
            foreach (var b in Enum.GetValues<GamepadButton>())
                if (i.Snapshot.IsGamepadButtonDown(b)) sb.Append(" pad:").Append(b);
            foreach (var a in Enum.GetValues<GamepadAxis>()) sb.Append(CultureInfo.InvariantCulture, $" {a}={i.Snapshot.GetGamepadAxis(a):R}");
            // Both reads of an axis are noted, so a replay that matches the raw value but not the
            // processed one still fails.
            foreach (var axis in new[] { "Horizontal", "Vertical", "Mouse X", "Look X", "Gamepad Fire" })
                sb.Append(CultureInfo.InvariantCulture, $" [{axis}]={i.GetAxis(axis):R}/{i.GetAxisRaw(axis):R}");
            sb.Append(CultureInfo.InvariantCulture, $" fire={i.GetButton("Fire")} pointer={i.PointerPosition} delta={i.MouseDelta} wheel={i.Wheel:R}");
            sb.Append(CultureInfo.InvariantCulture, $" text='{i.TypedText}' pad={i.GamepadConnected} freed={i.CursorFreed}");
            frames.Add(sb.ToString());
        }
    }

    /// <summary>
    /// Gives every frame a length of its own, from 0.0053 s in frame 1 to 0.0196 s in frame 12. A
    /// replay that ran at a fixed step would not match.
    /// </summary>
    private static float DeltaOf(int frame) => 0.004f + frame * 0.0013f;

    /// <summary>A session driven by a script with every kind of input, odd frame times, a resize and a freed cursor.</summary>
    private static (List<string> Frames, string Recording) RecordSession(int frames)
    {
        using var host = new TestHost(seed: 99);
        var probe = host.Add<Probe>();
        var pad = host.Input;
        pad.SetPointer(100.5f, 200.25f);
        // The number is the frame whose poll runs the step. The whole script is queued here,
        // before the first Step.
        pad.Schedule(2, p => p.Press(Key.W));
        pad.Schedule(3, p => p.SetAxis("Horizontal", 0.3f));
        pad.Schedule(3, p => p.PressButton("Fire"));
        pad.Schedule(4, p => p.MoveMouse(3.5f, -2f));
        pad.Schedule(4, p => p.Scroll(-1.5f));
        pad.Schedule(5, p => p.Type("héllo 日本"));
        pad.Schedule(5, p => p.SetPrimary(true));
        pad.Schedule(6, p => p.SetGamepadAxis(GamepadAxis.RightTrigger, 0.7f));
        pad.Schedule(6, p => p.SetGamepadButton(GamepadButton.South, true));
        pad.Schedule(7, p => p.SetMouseButton(MouseButton.Right, true));
        pad.Schedule(8, p => p.Release(Key.W));
        pad.Schedule(8, p => p.SetAxis("Horizontal", 0f));
        pad.Schedule(9, p => p.ReleaseButton("Fire"));
        // One third has no exact short decimal form, so this value is lost if the recording rounds
        // its numbers.
        pad.Schedule(9, p => p.SetPointer(1f / 3f, 700f));
        pad.Schedule(10, p => p.SetGamepadButton(GamepadButton.South, false));
        pad.Schedule(10, p => p.SetGamepadAxis(GamepadAxis.RightTrigger, 0f));
        pad.Schedule(10, p => p.SetGamepadConnected(false));
        var output = new MemoryStream();
        // The recorder is attached before frame 1, so the recording covers the session from its
        // start.
        var recorder = new InputRecorder(output, host.World);
        recorder.Attach();
        for (var f = 1; f <= frames; f++)
        {
            // What the window does between frames: a resize, and Escape freeing the locked cursor.
            if (f == 6) host.World.Device.Screen.Resize(800, 600);
            if (f == 7)
            {
                // The lock has to come first, since freeing has no effect on an unlocked cursor.
                host.World.Input.CursorLocked = true;
                host.World.Input.CursorFreed = true;
            }
            host.World.Step(DeltaOf(f));
        }
        // Disposing first lets the recorder finish its output, which must close with an end line.
        // MemoryStream.ToArray still works after the stream is closed.
        recorder.Dispose();
        return (probe.frames, Encoding.UTF8.GetString(output.ToArray()));
    }

    /// <summary>
    /// Plays a recording in a new host and returns the probe's lines. A null frame count leaves the
    /// length of the run to the recording.
    /// </summary>
    private static List<string> Replay(string recording, long? frames = null)
    {
        var replay = ScriptedInputDevice.Parse(new StringReader(recording));
        // The seed comes from the recording, or is 0 when it names none.
        using var host = new TestHost(seed: replay.RecordedSeed ?? 0);
        var probe = host.Add<Probe>();
        host.World.Input.Device = replay;
        // The recorded run locked the cursor from its own code; the replayed one does the same.
        host.World.Input.CursorLocked = true;
        // The same object serves as the world's device and as the runner's replay, so input and
        // run length come from one recording.
        new HeadlessRunner(host.World) { Replay = replay }.Run(frames);
        return probe.frames;
    }

    [Fact]
    public void A_replayed_recording_delivers_every_frame_as_the_recorded_run_saw_it()
    {
        // The last scripted step is in frame 10, which leaves two quiet frames at the end.
        var (recorded, recording) = RecordSession(12);

        Assert.StartsWith("{\"frame\":0,\"seed\":99}\n", recording, StringComparison.Ordinal);
        Assert.EndsWith("{\"frame\":12,\"end\":true}\n", recording, StringComparison.Ordinal);
        Assert.Contains("{\"frame\":6,\"screen\":[800,600]}", recording, StringComparison.Ordinal);
        // Without a frame count the replay stops where the recording does.
        var replayed = Replay(recording);
        Assert.Equal(recorded, replayed);
        // Two equal lists could both lack an event, so three are looked up by content: text typed
        // in frame 5, the cursor freed before frame 7 and the gamepad gone in frame 10.
        Assert.Contains("text='héllo 日本'", recorded[4], StringComparison.Ordinal);
        Assert.Contains("freed=True", recorded[6], StringComparison.Ordinal);
        Assert.Contains("pad=False", recorded[9], StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_that_reaches_past_the_recording_fails_on_the_line_after_its_last()
    {
        var (_, recording) = RecordSession(5);
        // The text ends in a newline, and the empty piece after it must not count as a line, or
        // the expected number would be one too high.
        var lines = recording.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        var e = Assert.Throws<InputScriptException>(() => Replay(recording, 6));
        Assert.Equal(lines.Length + 1, e.LineNumber);
        Assert.Contains("ends before frame 6", e.Message, StringComparison.Ordinal);
        // A shorter run is fine.
        Assert.Equal(3, Replay(recording, 3).Count);
    }

    /// <summary>
    /// A duplicate is reported on the second of the two lines. The last two cases hold the same
    /// broken text: as the final line without a newline it counts as cut off, but with a line after
    /// it, it is plain invalid JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"frame\": 1, \"time\": -0.01}", 1, "\"time\" must be 0 or more seconds")]
    [InlineData("{\"frame\": 1, \"time\": 0.01}\n{\"frame\": 1, \"time\": 0.02}", 2, "frame 1 has a second \"time\"")]
    [InlineData("{\"frame\": 0, \"seed\": -3}", 1, "\"seed\" must be a whole number")]
    [InlineData("{\"frame\": 0, \"seed\": 1}\n{\"frame\": 0, \"seed\": 2}", 2, "a second \"seed\"")]
    [InlineData("{\"frame\": 3, \"end\": false}", 1, "\"end\" must be true")]
    [InlineData("{\"frame\": 3, \"screen\": [0, 720]}", 1, "\"screen\" must be an array of two positive whole numbers")]
    [InlineData("{\"frame\": 3, \"cursorFreed\": 1}", 1, "\"cursorFreed\" must be true or false")]
    [InlineData("{\"frame\": 3, \"gamepad\": \"yes\"}", 1, "\"gamepad\" must be true or false")]
    [InlineData("{\"frame\": 1, \"time\": 0.01}\n{\"frame\": 2, \"ti", 2, "cut off: the file ends inside this line")]
    [InlineData("{\"frame\": 2, \"ti\n{\"frame\": 1, \"time\": 0.01}\n", 1, "not valid JSON")]
    public void Recording_lines_that_cannot_be_used_are_reported_with_their_number(string text, int line, string problem)
    {
        var e = Assert.Throws<InputScriptException>(() => ScriptedInputDevice.Parse(new StringReader(text)));
        Assert.Equal(line, e.LineNumber);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    /// <summary>Bytes 60 frames allocate once running, with something changing every frame: a key, the pointer, motion and the wheel.</summary>
    private static long BytesOfSteadyFrames(bool recording)
    {
        using var host = new TestHost();
        var pad = host.Input;
        // The recorder is created in both variants and only attached in one, so the difference
        // between them is the recording itself. Stream.Null throws the bytes away, which keeps a
        // growing buffer out of the count.
        using var recorder = new InputRecorder(Stream.Null, host.World);
        if (recording) recorder.Attach();
        pad.PressButton("Fire");
        pad.SetAxis("Horizontal", 0.5f);
        void Frame(int f)
        {
            // W is down on even and up on odd frames, so every frame brings a key change to
            // record.
            pad.SetKey(Key.W, f % 2 == 0);
            pad.SetPointer(f, 100f);
            pad.MoveMouse(1f, 2f);
            pad.Scroll(1f);
            host.World.Step(1f / 60f);
        }
        // The first 30 frames are not counted, which gives buffers time to grow and first-use
        // allocations time to happen.
        for (var f = 0; f < 30; f++) Frame(f);
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 30; f < 90; f++) Frame(f);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The two counts are compared with each other and not with zero, so whatever a frame allocates
    /// by itself cancels out.
    /// </summary>
    [Fact]
    public void Recording_a_frame_allocates_nothing_once_running() => Assert.Equal(BytesOfSteadyFrames(recording: false), BytesOfSteadyFrames(recording: true));
}
