using System.Numerics;

namespace Koban.Engine;

/// <summary>
/// The input model of one world: named axes and buttons (<see cref="Settings"/>), keys, the primary pointer,
/// mouse motion, wheel, typed text, and the cursor state the window applies.
/// </summary>
/// <remarks>
/// State is sampled once at the start of each frame from <see cref="Device"/>. Reads do not consume anything:
/// a press or release is reported by every reader throughout the frame it happened in, and by none in the next.
/// Screen positions are pixels with the origin at the bottom-left corner of the screen and y up.
/// </remarks>
public sealed partial class Input
{
    private readonly World _world;
    private InputSnapshot _current = new();
    private InputSnapshot _previous = new();
    private InputSettings _settings = InputSettings.CreateDefault();
    private bool _cursorLocked;
    private bool _cursorVisible = true;
    private bool _cursorFreed;

    internal Input(World world)
    {
        _world = world;
        var size = new Vector2(world.Options.ScreenWidth, world.Options.ScreenHeight);
        _current.ScreenSize = size;
        _previous.ScreenSize = size;
    }

    /// <summary>Where input comes from: the window's devices, a script, or null for no input at all.</summary>
    public IInputDevice? Device { get; set; }

    /// <summary>The table of named axes and buttons; replacing it restarts smoothing.</summary>
    public InputSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _settings = value;
            _smoothed.Clear();
        }
    }

    /// <summary>
    /// Whether the cursor is to be locked to the game window: hidden, its motion still reported by <see cref="MouseDelta"/>.
    /// The window applies it. Reads false while the player has freed the cursor (<see cref="CursorFreed"/>); setting it,
    /// even to the value it has, ends that.
    /// </summary>
    public bool CursorLocked
    {
        get => _cursorLocked && !_cursorFreed;
        set
        {
            _cursorLocked = value;
            _cursorFreed = false;
        }
    }

    /// <summary>Whether the system cursor is to be drawn; always while the player has freed a locked cursor. The window applies it.</summary>
    public bool CursorVisible
    {
        get => _cursorVisible || _cursorFreed;
        set => _cursorVisible = value;
    }

    /// <summary>
    /// The player has freed the cursor the game locked (Escape, in the window): it reads unlocked and visible, so look
    /// and fire stop, until the window locks it again on a click in the game or game code sets <see cref="CursorLocked"/>.
    /// Only a locked cursor can be freed; headless runs never free it.
    /// </summary>
    public bool CursorFreed
    {
        get => _cursorFreed;
        set => _cursorFreed = value && _cursorLocked;
    }

    /// <summary>This frame's raw device state (window pixels, y down), for tools and the UI layer.</summary>
    public InputSnapshot Snapshot => _current;

    public bool GetKey(Key key) => _current.IsKeyDown(key);

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => _current.IsKeyDown(key) && !_previous.IsKeyDown(key);

    /// <summary>The key went up this frame.</summary>
    public bool GetKeyUp(Key key) => !_current.IsKeyDown(key) && _previous.IsKeyDown(key);

    public bool GetMouseButton(MouseButton button) => _current.IsMouseButtonDown(button);

    public bool GetMouseButtonDown(MouseButton button) => _current.IsMouseButtonDown(button) && !_previous.IsMouseButtonDown(button);

    public bool GetMouseButtonUp(MouseButton button) => !_current.IsMouseButtonDown(button) && _previous.IsMouseButtonDown(button);

    /// <summary>The primary pointer (left mouse button or a finger) is held.</summary>
    public bool PointerHeld => GetMouseButton(MouseButton.Left);

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerDown => GetMouseButtonDown(MouseButton.Left);

    /// <summary>The primary pointer went up this frame.</summary>
    public bool PointerUp => GetMouseButtonUp(MouseButton.Left);

    /// <summary>Pointer position in screen pixels, origin at the bottom-left corner, y up.</summary>
    public Vector2 PointerPosition => _current.PointerYUp;

    /// <summary>Mouse motion this frame in pixels, +x right, +y up.</summary>
    public Vector2 MouseDelta => _current.MouseDeltaYUp;

    /// <summary>Wheel motion this frame in notches, positive when rolled forward.</summary>
    public float Wheel => _current.Wheel;

    /// <summary>Text typed this frame ("" when none).</summary>
    public string TypedText => _current.Text;

    /// <summary>Whether a gamepad is connected this frame.</summary>
    public bool GamepadConnected => _current.GamepadConnected;

    /// <summary>Takes this frame's device or scripted state.</summary>
    internal void BeginFrame()
    {
        (_previous, _current) = (_current, _previous);
        _current.PointerPosition = _previous.PointerPosition;
        _current.ScreenSize = _previous.ScreenSize;
        _current.Reset(_world.Clock.FrameCount);
        Device?.Poll(_current);
        Smooth(_world.Clock.UnscaledDeltaTime);
    }
}
