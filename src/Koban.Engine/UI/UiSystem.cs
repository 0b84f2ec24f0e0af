using System.Numerics;

namespace Koban.Engine.UI;

/// <summary>
/// The retained UI of one world: its roots, the selected object, the focused text input, pointer routing and
/// keyboard and gamepad navigation. Each frame, before the every-frame updates, layout runs and the frame's
/// input goes to the UI: a press goes to the topmost element under the pointer that takes it; game code asks
/// <see cref="PointerDownOverUi"/> or <see cref="IsPointerOverUi"/> to leave such presses alone.
/// </summary>
public sealed partial class UiSystem : WorldSystem
{
    /// <summary>Input names navigation and submission read.</summary>
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";
    public const string SubmitButton = "Submit";
    public const string CancelButton = "Cancel";

    private readonly World _world;
    private readonly ComponentRegistry<UiRoot> _roots;
    private readonly ComponentRegistry<UiControl> _controls;
    private readonly KeyRepeat _keyRepeat = new();
    // Reused every frame so routing input and listing draws allocate nothing.
    private readonly List<UiRoot> _layoutRoots = [];
    private readonly List<UiRoot> _raycastRoots = [];
    private readonly List<UiGraphic> _raycastGraphics = [];
    private readonly List<Key> _editKeys = [];
    private readonly List<UiRoot> _drawRoots = [];
    private readonly List<UiGraphic> _drawGraphics = [];
    private SceneObject? _selected;
    private UiTextInput? _focused;
    private UiControl? _pressed;
    private UiControl? _hovered;

    internal UiSystem(World world) : base(world, SystemPhase.BeforeUpdate)
    {
        _world = world;
        _roots = Track<UiRoot>();
        _controls = Track<UiControl>(removed: Forget);
    }

    /// <summary>The screen the UI lays out on, in pixels.</summary>
    public Vector2 ScreenSize => new(_world.Device.Screen.Width, _world.Device.Screen.Height);

    /// <summary>Font metrics for text layout; the desktop layer sets its font's, headless runs use <see cref="EstimatedTextMeasure"/>.</summary>
    public IUiTextMeasure TextMeasure { get; set; } = EstimatedTextMeasure.Instance;

    /// <summary>The selected object (the target of navigation and "Submit"), or null. Setting it to a destroyed object clears it.</summary>
    public SceneObject? Selected
    {
        get => _selected.Alive();
        set
        {
            var next = value.Alive();
            if (next == _selected.Alive()) return;
            if (_focused.Alive() is { } f && f.SceneObject != next) EndEdit(f);
            _selected = next;
        }
    }

    /// <summary>The control on the selected object, if any.</summary>
    public UiControl? SelectedControl => Selected?.Get<UiControl>();

    public void ClearSelection() => Selected = null;

    /// <summary>The text input being edited, or null.</summary>
    public UiTextInput? FocusedInput => _focused.Alive();

    /// <summary>The control under the pointer this frame, or null.</summary>
    public UiControl? HoveredControl => _hovered.Alive();

    /// <summary>The control the held pointer press began on, or null.</summary>
    public UiControl? PressedControl => _pressed.Alive();

    /// <summary>The pointer is over an element of a screen-space root that takes the pointer (this frame).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The primary pointer went down this frame over the UI: the UI took that press.</summary>
    public bool PointerDownOverUi { get; private set; }

    /// <summary>The current (or just ended) press of the primary pointer began over the UI.</summary>
    public bool PressStartedOverUi { get; private set; }

    /// <summary>The roots alive in the loaded scenes, in drawing order (sort order, then creation order).</summary>
    public List<UiRoot> Roots() => SortedRoots([]);

    private List<UiRoot> SortedRoots(List<UiRoot> into)
    {
        into.Clear();
        foreach (var r in _roots)
            if (r.IsActiveAndEnabled) into.Add(r);
        into.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Order.CompareTo(b.Order));
        return into;
    }

    private void Forget(UiControl c)
    {
        if (ReferenceEquals(c, _focused)) _focused = null;
        if (ReferenceEquals(c, _pressed)) _pressed = null;
        if (ReferenceEquals(c, _hovered)) _hovered = null;
    }

    /// <summary>
    /// Starts editing <paramref name="input"/>: ends any other edit, takes the keyboard from the immediate-mode
    /// GUI's text fields, selects it and puts the caret at the end.
    /// </summary>
    internal void Focus(UiTextInput input)
    {
        if (!input.IsInteractable || FocusedInput == input) return;
        if (FocusedInput is { } other) EndEdit(other);
        _world.Gui.SetKeyboardFocus(-1);
        _focused = input;
        input.CaretIndex = input.Text.Length;
        input.FocusedAt = _world.Clock.UnscaledTime;
        _selected = input.SceneObject;
    }

    internal void EndEdit(UiTextInput input)
    {
        if (!ReferenceEquals(_focused, input)) return;
        _focused = null;
        input.EditEnded.Raise(_world, input, "EditEnded listener", input.Text);
    }

    /// <summary>Runs the layout containers of <paramref name="rect"/>'s subtree now, so sizes and positions read right away.</summary>
    public void RebuildLayoutNow(UiRect rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!rect.IsAlive()) return;
        Arrange(rect.SceneObject, 0);
        Arrange(rect.SceneObject, 1);
    }

    /// <summary>Runs the layout of every root now (it also runs each frame before input and drawing).</summary>
    public void UpdateAllLayouts()
    {
        var roots = SortedRoots(_layoutRoots);
        for (var axis = 0; axis < 2; axis++)
            foreach (var root in roots) Arrange(root.SceneObject, axis);
    }

    /// <summary>Runs the containers of a subtree on one axis, parents before children.</summary>
    private void Arrange(SceneObject obj, int axis)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.Get<UiStackLayout>() is { IsActiveAndEnabled: true } group) group.Arrange(axis, TextMeasure);
        foreach (var child in obj.Transform.Children) Arrange(child.SceneObject, axis);
    }

    /// <summary>Routes this frame's pointer and navigation input to UI elements.</summary>
    protected internal override void Step()
    {
        var input = _world.Input;
        UpdateAllLayouts();
        if (_focused is { } f && !f.IsAlive()) _focused = null;
        else if (_focused is { IsActiveAndEnabled: false } inactive) EndEdit(inactive);
        RoutePointer(input);
        var editEnded = EditFocused(input);
        foreach (var c in _controls)
            if (c is UiTextInput t && t.IsActiveAndEnabled) t.RefreshParts();
        if (FocusedInput is null && !editEnded) Navigate(input);
    }

    /// <summary>Gives the focused text input this frame's typing; true when the edit ended this frame.</summary>
    private bool EditFocused(Input input)
    {
        if (FocusedInput is not { } f) return false;
        if (!f.IsInteractable)
        {
            EndEdit(f);
            return true;
        }
        var keys = _editKeys;
        keys.Clear();
        _keyRepeat.Collect(input, _world.Clock.UnscaledTime, keys);
        var enter = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter);
        if (!f.Edit(input.TypedText, keys, enter, input.GetKeyDown(Key.Escape))) return false;
        EndEdit(f);
        return true;
    }
}
