using System.Numerics;

namespace Koban.Engine.UI;

/// <summary>
/// The immediate-mode GUI: after the after-update step, every component overriding <see cref="Component.OnGui"/>
/// is called once per GUI event of the frame — <see cref="GuiEventKind.Layout"/>, then one pass per input event
/// (pointer down, key downs and typed characters, pointer up), then <see cref="GuiEventKind.Repaint"/>. Controls
/// are declared anew in every pass and return their current value. Text fields and buttons take keyboard focus in
/// declaration order: Tab moves it to the next field (Shift+Tab back), and the retained UI's keyboard and gamepad
/// navigation moves it between fields, buttons and retained controls by where they lie. The repaint pass records
/// <see cref="DrawCommands"/>, which the desktop layer draws over everything else.
/// </summary>
public sealed partial class GuiSystem : WorldSystem
{
    private static readonly Action<Component> s_onGui = static c => c.OnGui();
    private readonly World _world;
    private readonly List<GuiDrawCommand> _commands = [];
    private readonly List<GuiDrawCommand> _recording = [];
    private readonly KeyRepeat _keyRepeat = new();
    private readonly List<GuiEvent> _events = [];
    private readonly List<GuiEvent> _eventPool = [];
    private readonly List<Key> _keys = [];
    private int _controlCounter;
    private int _focusCounter;
    private int _focusableCount;
    private int _keyboardFocus = -1;
    private int _hotControl = -1;
    private int _caret;
    private bool _caretToEnd;
    private float _focusedAt;
    private bool _focusTakenThisEvent;

    internal GuiSystem(World world) : base(world, SystemPhase.BeforeDrawing)
    {
        _world = world;
        CurrentEvent = new GuiEvent(GuiEventKind.Layout, Vector2.Zero);
    }

    /// <summary>The look of the controls; font sizes per control kind are in pixels.</summary>
    public GuiTheme Theme { get; } = new();

    /// <summary>The event of the running pass (the last one outside passes).</summary>
    public GuiEvent CurrentEvent { get; private set; }

    /// <summary>Screen width in pixels, as the GUI lays out.</summary>
    public int ScreenWidth => _world.Device.Screen.Width;

    /// <summary>Screen height in pixels, as the GUI lays out.</summary>
    public int ScreenHeight => _world.Device.Screen.Height;

    /// <summary>What the last repaint pass recorded, in drawing order.</summary>
    public IReadOnlyList<GuiDrawCommand> DrawCommands => _commands;

    /// <summary>A control took this frame's pointer press (a button or a text field under it), so game input leaves it alone.</summary>
    public bool PointerDownUsed { get; private set; }

    /// <summary>Declaration index (among text fields, password fields and buttons) of the control with keyboard focus, or −1.</summary>
    public int KeyboardFocus => _keyboardFocus;

    /// <summary>
    /// Gives keyboard focus to the field or button declared <paramref name="index"/>-th in each pass (−1: none). One
    /// keyboard serves both interfaces: focusing a control here ends the edit of the retained UI's text input and
    /// clears its selection, so "Submit" and typing never go to both.
    /// </summary>
    public void SetKeyboardFocus(int index)
    {
        if (index >= 0)
        {
            if (_world.Ui.FocusedInput is { } retained) retained.EndEdit();
            _world.Ui.ClearSelection();
        }
        _keyboardFocus = index < 0 ? -1 : index;
        _caretToEnd = true;
        _focusedAt = _world.Clock.UnscaledTime;
    }

    protected internal override void Step()
    {
        PointerDownUsed = false;
        var components = _world.GuiComponents;
        if (components.Count == 0)
        {
            // No GUI this frame: nothing stale stays on screen, no events are made and no focus is kept.
            _commands.Clear();
            ResetFocus();
            return;
        }
        foreach (var e in FrameEvents(_world.Input)) RunPass(e, components);
    }

    /// <summary>The events of this frame, in the order their passes run (reusing last frame's event objects).</summary>
    private List<GuiEvent> FrameEvents(Input input)
    {
        var pointer = input.Snapshot.PointerPosition;
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        _events.Clear();
        AddEvent(GuiEventKind.Layout, pointer);
        if (input.PointerDown) AddEvent(GuiEventKind.PointerDown, pointer, shift: shift);
        foreach (var c in input.TypedText)
            if (!char.IsControl(c)) AddEvent(GuiEventKind.KeyDown, pointer, character: c, shift: shift);
        var keys = _keys;
        keys.Clear();
        _keyRepeat.Collect(input, _world.Clock.UnscaledTime, keys);
        foreach (var k in (ReadOnlySpan<Key>)[Key.Tab, Key.Enter, Key.KeypadEnter, Key.Escape])
            if (input.GetKeyDown(k)) keys.Add(k);
        foreach (var k in keys) AddEvent(GuiEventKind.KeyDown, pointer, key: k, shift: shift);
        if (input.PointerUp) AddEvent(GuiEventKind.PointerUp, pointer, shift: shift);
        AddEvent(GuiEventKind.Repaint, pointer);
        return _events;
    }

    private void AddEvent(GuiEventKind kind, Vector2 pointer, Key key = Key.None, char character = '\0', bool shift = false)
    {
        var index = _events.Count;
        if (index == _eventPool.Count) _eventPool.Add(new GuiEvent(kind, pointer));
        _events.Add(_eventPool[index].Set(kind, pointer, key, character, shift));
    }

    private void RunPass(GuiEvent e, List<Component> components)
    {
        var kind = e.Kind;
        CurrentEvent = e;
        _controlCounter = 0;
        _focusCounter = 0;
        _focusTakenThisEvent = false;
        if (kind == GuiEventKind.Layout)
        {
            _focusRects.Clear();
            _focusIsButton.Clear();
        }
        ResetLayout();
        _recording.Clear();
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            _world.CallIfRunning(components[i], s_onGui, nameof(Component.OnGui));
        }
        _focusableCount = _focusCounter;
        if (kind == GuiEventKind.Layout) _pressFocused = -1;
        if (kind == GuiEventKind.Repaint)
        {
            _commands.Clear();
            _commands.AddRange(_recording);
        }
        if (kind == GuiEventKind.PointerDown)
        {
            PointerDownUsed = e.Kind == GuiEventKind.Used;
            if (!_focusTakenThisEvent) _keyboardFocus = -1;
        }
        if (kind == GuiEventKind.PointerUp) _hotControl = -1;
        if (e.Kind == GuiEventKind.KeyDown && e.Key == Key.Tab && NextField(e.Shift) is >= 0 and var next) SetKeyboardFocus(next);
        if (_keyboardFocus >= _focusableCount && kind == GuiEventKind.Layout) _keyboardFocus = -1;
    }
}
