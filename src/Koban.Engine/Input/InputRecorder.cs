using System.Buffers;
using System.Numerics;
using System.Text.Json;

namespace Koban.Engine;

/// <summary>
/// Records a run's input for a replay: wraps the input device the world uses (the window's, a script, or none) and
/// writes, frame by frame, everything it delivered and the frame's unscaled delta time as an input script
/// (<see cref="ScriptedInputDevice"/>): a <c>"seed"</c> line first, then per frame a <c>"time"</c> event, the screen
/// size and the freed cursor when they change, and an event for every input state that changed. Each frame's lines
/// reach the file when the frame polls, so a crash keeps every frame before it; <see cref="Dispose"/> writes the
/// <c>"end"</c> line.
/// </summary>
/// <example><code>
/// using var recorder = InputRecorder.Create("session.jsonl", world);
/// recorder.Attach();   // after the run's own device is in place
/// </code></example>
public sealed class InputRecorder : IInputDevice, IDisposable
{
    private static readonly Key[] s_keys = Enum.GetValues<Key>();
    private static readonly MouseButton[] s_mouseButtons = Enum.GetValues<MouseButton>();
    private static readonly GamepadButton[] s_gamepadButtons = Enum.GetValues<GamepadButton>();
    private static readonly GamepadAxis[] s_gamepadAxes = Enum.GetValues<GamepadAxis>();
    private static readonly string[] s_keyNames = [.. s_keys.Select(static k => k.ToString())];
    private static readonly string[] s_mouseButtonNames = [.. s_mouseButtons.Select(static b => b.ToString())];
    private static readonly string[] s_gamepadButtonNames = [.. s_gamepadButtons.Select(static b => b.ToString())];
    private static readonly string[] s_gamepadAxisNames = [.. s_gamepadAxes.Select(static a => a.ToString())];

    private readonly World _world;
    private readonly Stream _output;
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _json;

    // What the file says so far: an event is written when the device's state differs from it.
    private readonly bool[] _keys = new bool[s_keys.Length];
    private readonly bool[] _mouseButtons = new bool[s_mouseButtons.Length];
    private readonly bool[] _gamepadButtons = new bool[s_gamepadButtons.Length];
    private readonly float[] _gamepadAxes = new float[s_gamepadAxes.Length];
    private readonly HashSet<string> _namedButtons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _namedAxes = new(StringComparer.Ordinal);
    private readonly List<string> _gone = [];
    private Vector2? _pointer;
    private (int Width, int Height) _screen;
    private bool _gamepadConnected;
    private bool _cursorFreed;
    private long _lastFrame;
    private bool _disposed;

    /// <summary>Records <paramref name="world"/>'s input into <paramref name="output"/>, starting with the world's seed.</summary>
    public InputRecorder(Stream output, World world)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(world);
        _output = output;
        _world = world;
        _json = new Utf8JsonWriter(_buffer);
        Begin(0);
        _json.WriteNumber("seed", world.Random.Seed);
        End();
        Flush();
    }

    /// <summary>Creates (or replaces) the file at <paramref name="path"/> and records into it.</summary>
    public static InputRecorder Create(string path, World world)
    {
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        try
        {
            return new InputRecorder(file, world);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>The device whose input is recorded; null records frames with no input.</summary>
    public IInputDevice? Inner { get; set; }

    /// <summary>Puts the recorder in front of the world's current device.</summary>
    public void Attach()
    {
        if (ReferenceEquals(_world.Input.Device, this)) return;
        Inner = _world.Input.Device;
        _world.Input.Device = this;
    }

    /// <inheritdoc />
    public void Poll(InputSnapshot into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Inner?.Poll(into);
        if (_disposed) return;
        var frame = into.Frame;
        _lastFrame = frame;
        Begin(frame);
        _json.WriteNumber("time", _world.Clock.UnscaledDeltaTime);
        End();
        RecordScreen(frame, into);
        RecordLevels(frame, into);
        RecordMotion(frame, into);
        RecordNamed(frame, into);
        RecordGamepad(frame, into);
        Flush();
    }

    /// <summary>Writes the <c>"end"</c> line (the last frame recorded) and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Begin(_lastFrame);
        _json.WriteBoolean("end", true);
        End();
        Flush();
        _json.Dispose();
        _output.Dispose();
    }

    private void RecordScreen(long frame, InputSnapshot into)
    {
        var screen = (_world.Device.Screen.Width, _world.Device.Screen.Height);
        if (screen != _screen)
        {
            _screen = screen;
            Begin(frame);
            _json.WriteStartArray("screen");
            _json.WriteNumberValue(screen.Width);
            _json.WriteNumberValue(screen.Height);
            _json.WriteEndArray();
            End();
        }
        var freed = _world.Input.CursorFreed;
        if (freed != _cursorFreed)
        {
            _cursorFreed = freed;
            Begin(frame);
            _json.WriteBoolean("cursorFreed", freed);
            End();
        }
        // Written y up against this frame's screen, so a resize that leaves the cursor still rewrites it.
        var pointer = into.PointerYUp;
        if (_pointer != pointer)
        {
            _pointer = pointer;
            Pair(frame, "pointer", pointer);
        }
    }

    private void RecordLevels(long frame, InputSnapshot into)
    {
        for (var i = 0; i < s_keys.Length; i++)
        {
            var down = s_keys[i] != Key.None && into.IsKeyDown(s_keys[i]);
            if (down != _keys[i]) Toggle(frame, "key", s_keyNames[i], _keys[i] = down);
        }
        for (var i = 0; i < s_mouseButtons.Length; i++)
        {
            var down = into.IsMouseButtonDown(s_mouseButtons[i]);
            if (down != _mouseButtons[i]) Toggle(frame, "mouseButton", s_mouseButtonNames[i], _mouseButtons[i] = down);
        }
    }

    private void RecordMotion(long frame, InputSnapshot into)
    {
        var delta = into.MouseDeltaYUp;
        if (delta != Vector2.Zero) Pair(frame, "mouseDelta", delta);
        if (into.Wheel != 0f)
        {
            Begin(frame);
            _json.WriteNumber("wheel", into.Wheel);
            End();
        }
        var text = into.Text;
        if (text.Length > 0)
        {
            Begin(frame);
            _json.WriteString("text", text);
            End();
        }
    }

    private void RecordNamed(long frame, InputSnapshot into)
    {
        foreach (var name in into.NamedButtonSet)
            if (_namedButtons.Add(name)) Toggle(frame, "button", name, true);
        foreach (var name in _namedButtons)
            if (!into.NamedButtonSet.Contains(name)) _gone.Add(name);
        foreach (var name in _gone)
        {
            _namedButtons.Remove(name);
            Toggle(frame, "button", name, false);
        }
        _gone.Clear();

        foreach (var (name, value) in into.NamedAxisMap)
            if (!_namedAxes.TryGetValue(name, out var was) || was != value) Value(frame, "axis", _namedAxes[name] = value, name);
        foreach (var name in _namedAxes.Keys)
            if (!into.NamedAxisMap.ContainsKey(name)) _gone.Add(name);
        foreach (var name in _gone)
        {
            // An axis no longer set reads as one set to 0.
            _namedAxes.Remove(name);
            Value(frame, "axis", 0f, name);
        }
        _gone.Clear();
    }

    private void RecordGamepad(long frame, InputSnapshot into)
    {
        var wrote = false;
        for (var i = 0; i < s_gamepadButtons.Length; i++)
        {
            var down = into.IsGamepadButtonDown(s_gamepadButtons[i]);
            if (down == _gamepadButtons[i]) continue;
            Toggle(frame, "gamepadButton", s_gamepadButtonNames[i], _gamepadButtons[i] = down);
            wrote = true;
        }
        for (var i = 0; i < s_gamepadAxes.Length; i++)
        {
            var value = into.GetGamepadAxis(s_gamepadAxes[i]);
            if (value == _gamepadAxes[i]) continue;
            Value(frame, "gamepadAxis", _gamepadAxes[i] = value, s_gamepadAxisNames[i]);
            wrote = true;
        }
        // Last, because a replayed button or axis event marks the gamepad connected.
        if (into.GamepadConnected != _gamepadConnected || (wrote && !into.GamepadConnected))
        {
            _gamepadConnected = into.GamepadConnected;
            Begin(frame);
            _json.WriteBoolean("gamepad", into.GamepadConnected);
            End();
        }
    }

    private void Toggle(long frame, string kind, string name, bool down)
    {
        Begin(frame);
        _json.WriteString(kind, name);
        _json.WriteBoolean("down", down);
        End();
    }

    private void Value(long frame, string kind, float value, string name)
    {
        Begin(frame);
        _json.WriteString(kind, name);
        _json.WriteNumber("value", value);
        End();
    }

    private void Pair(long frame, string kind, Vector2 value)
    {
        Begin(frame);
        _json.WriteStartArray(kind);
        _json.WriteNumberValue(value.X);
        _json.WriteNumberValue(value.Y);
        _json.WriteEndArray();
        End();
    }

    private void Begin(long frame)
    {
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteNumber("frame", frame);
    }

    private void End()
    {
        _json.WriteEndObject();
        _json.Flush();
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
    }

    private void Flush()
    {
        _output.Write(_buffer.WrittenSpan);
        _output.Flush();
        _buffer.ResetWrittenCount();
    }
}
