using System.Numerics;
using System.Text;

namespace Koban.Engine;

/// <summary>
/// An input device driven by code or by a script file, for headless runs and tests. States set here (held
/// keys and buttons, pointer, axis values) stay until changed; mouse motion, wheel and text reach the next
/// polled frame only. Scheduled steps run at the start of their frame, before the frame's state is taken.
/// </summary>
/// <example><code>
/// var pad = new ScriptedInputDevice();
/// world.Input.Device = pad;
/// pad.Press(Key.Space);
/// pad.SetPointer(640, 360);
/// world.Step(1f / 60f);
/// </code></example>
public sealed partial class ScriptedInputDevice : IInputDevice
{
    private readonly InputSnapshot _levels = new();
    private readonly List<ScheduledStep> _steps = [];
    private readonly StringBuilder _text = new();
    private Vector2? _pointer;
    private Vector2 _mouseDelta;
    private float _wheel;
    private int _nextStep;
    private bool _sorted = true;

    /// <summary>The frame of the last scheduled step (0 when none).</summary>
    public long LastScheduledFrame { get; private set; }

    /// <summary>Steps scheduled for frames not yet polled.</summary>
    public int PendingSteps => _steps.Count - _nextStep;

    public void Press(Key key) => _levels.SetKey(key, true);

    public void Release(Key key) => _levels.SetKey(key, false);

    public void SetKey(Key key, bool down) => _levels.SetKey(key, down);

    /// <summary>Holds the named button of the input settings, whatever its bound controls do.</summary>
    public void PressButton(string name) => _levels.SetNamedButton(name, true);

    public void ReleaseButton(string name) => _levels.SetNamedButton(name, false);

    public void SetButton(string name, bool held) => _levels.SetNamedButton(name, held);

    /// <summary>Makes the named axis read <paramref name="value"/> (smoothed and raw) until changed; 0 hands it back to its controls.</summary>
    public void SetAxis(string name, float value) => _levels.SetNamedAxis(name, value);

    /// <summary>Moves the pointer to screen pixels (<paramref name="x"/>, <paramref name="y"/>), origin bottom-left, y up.</summary>
    public void SetPointer(float x, float y) => SetPointer(new Vector2(x, y));

    /// <inheritdoc cref="SetPointer(float, float)"/>
    public void SetPointer(Vector2 position)
    {
        _pointer = Guard.Finite(position, nameof(position), "Pointer position must be finite.");
    }

    /// <summary>Holds or releases the primary pointer (the left mouse button).</summary>
    public void SetPrimary(bool held) => _levels.SetMouseButton(MouseButton.Left, held);

    public void SetMouseButton(MouseButton button, bool down) => _levels.SetMouseButton(button, down);

    /// <summary>Adds mouse motion in pixels (+x right, +y up) to the next frame.</summary>
    public void MoveMouse(float dx, float dy)
    {
        _mouseDelta += Guard.Finite(new Vector2(dx, dy), nameof(dx), "Mouse motion must be finite.");
    }

    /// <summary>Adds wheel motion in notches (+ forward) to the next frame.</summary>
    public void Scroll(float notches)
    {
        _wheel += Guard.Finite(notches, nameof(notches), "Wheel motion must be finite.");
    }

    /// <summary>Adds typed text to the next frame.</summary>
    public void Type(string text) => _text.Append(text);

    /// <summary>Holds or releases a gamepad button (and marks the gamepad connected).</summary>
    public void SetGamepadButton(GamepadButton button, bool down)
    {
        _levels.SetGamepadButton(button, down);
        _levels.GamepadConnected = true;
    }

    /// <summary>Sets a gamepad stick (−1 … 1, +y up) or trigger (0 … 1) value (and marks the gamepad connected).</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        _levels.SetGamepadAxis(axis, value);
        _levels.GamepadConnected = true;
    }

    /// <summary>Marks the gamepad connected or not; its buttons and axes keep their values.</summary>
    public void SetGamepadConnected(bool connected) => _levels.GamepadConnected = connected;

    /// <summary>Releases every key and button and clears axis values; the pointer stays where it is.</summary>
    public void ReleaseAll()
    {
        _levels.Reset(0);
        _mouseDelta = Vector2.Zero;
        _wheel = 0f;
        _text.Clear();
    }

    /// <summary>
    /// Runs <paramref name="step"/> at the start of frame <paramref name="frame"/> (the world's frame count; the
    /// first frame is 1). Steps for one frame run in the order scheduled; steps for frames already past run at
    /// the next poll.
    /// </summary>
    public void Schedule(long frame, Action<ScriptedInputDevice> step)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        ArgumentNullException.ThrowIfNull(step);
        if (_steps.Count > _nextStep && frame < _steps[^1].Frame) _sorted = false;
        _steps.Add(new ScheduledStep(frame, _steps.Count, step));
        LastScheduledFrame = Math.Max(LastScheduledFrame, frame);
    }

    void IInputDevice.Poll(InputSnapshot into)
    {
        RunDueSteps(into.Frame);
        _levels.CopyLevelsTo(into);
        if (_screen is { } screen) into.ScreenSize = screen;
        if (_pointer is { } p) into.PointerPosition = into.ToWindowPixels(p);
        into.MouseDelta = new Vector2(_mouseDelta.X, -_mouseDelta.Y);
        into.Wheel = _wheel;
        into.AppendText(_text.ToString());
        _mouseDelta = Vector2.Zero;
        _wheel = 0f;
        _text.Clear();
    }

    private void RunDueSteps(long frame)
    {
        if (!_sorted)
        {
            // Stable by frame: steps of one frame keep the order they were scheduled in.
            _steps.Sort(_nextStep, _steps.Count - _nextStep, Comparer<ScheduledStep>.Create(static (a, b) =>
                a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Sequence.CompareTo(b.Sequence)));
            _sorted = true;
        }
        while (_nextStep < _steps.Count && _steps[_nextStep].Frame <= frame) _steps[_nextStep++].Run(this);
    }

    private readonly record struct ScheduledStep(long Frame, int Sequence, Action<ScriptedInputDevice> Run);
}
