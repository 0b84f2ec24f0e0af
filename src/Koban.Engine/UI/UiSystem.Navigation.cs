using System.Numerics;

namespace Koban.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>Real seconds a held direction waits before it repeats, then between repeats.</summary>
    public const float NavigationRepeatDelay = 0.5f;
    public const float NavigationRepeatInterval = 0.1f;

    /// <summary>Raw axis values at least this far from 0 count as a pressed direction.</summary>
    public const float NavigationDeadZone = 0.5f;

    /// <summary>Screen pixels within which two navigation distances count as equal.</summary>
    private const float k_Tie = 0.5f;

    private readonly List<UiRoot> _navRoots = [];
    private Vector2 _navDirection;
    private float _navNextRepeat;
    private bool _navHeldByField;

    private void Navigate(Input input)
    {
        var now = _world.Clock.UnscaledTime;
        var dir = NavigationDirection(input);
        if (dir == Vector2.Zero)
        {
            _navDirection = Vector2.Zero;
        }
        else if (dir != _navDirection)
        {
            _navDirection = dir;
            _navNextRepeat = now + NavigationRepeatDelay;
            // In a GUI text field the letters type and left and right move the caret: only a plain up or down leaves it.
            _navHeldByField = _world.Gui.FieldFocused && (dir.X != 0f || input.TypedText.Length > 0);
            if (!_navHeldByField) Move(dir);
        }
        else if (now >= _navNextRepeat)
        {
            _navNextRepeat = now + NavigationRepeatInterval;
            if (!_navHeldByField) Move(dir);
        }

        if (!Has(input, SubmitButton) || !input.GetButtonDown(SubmitButton)) return;
        if (_world.Gui.KeyboardFocus >= 0) _world.Gui.PressFocused();
        else if (SelectedControl is not { IsActiveAndEnabled: true }) SelectFirst();
        else if (SelectedControl is { IsInteractable: true } c) c.HandleSubmit();
    }

    private static bool Has(Input input, string name) => input.Settings.Contains(name);

    /// <summary>The pressed direction as a unit vector on screen (x right, y up), the stronger axis winning.</summary>
    private static Vector2 NavigationDirection(Input input)
    {
        var h = Has(input, HorizontalAxis) ? input.GetAxisRaw(HorizontalAxis) : 0f;
        var v = Has(input, VerticalAxis) ? input.GetAxisRaw(VerticalAxis) : 0f;
        if (MathF.Abs(h) < NavigationDeadZone && MathF.Abs(v) < NavigationDeadZone) return Vector2.Zero;
        return MathF.Abs(h) >= MathF.Abs(v) ? new Vector2(MathF.Sign(h), 0f) : new Vector2(0f, MathF.Sign(v));
    }

    /// <summary>
    /// One navigation step from the selected control, or from the immediate-mode control with keyboard focus. Within
    /// the GUI a step goes to the next (down, right) or previous (up, left) field or button in declaration order, as
    /// a form reads; past either end it leaves for the nearest retained control that way. With neither, the step
    /// selects the <see cref="UiRoot.FirstSelected"/> of the topmost root offering one, else focuses the GUI's first
    /// field or button.
    /// </summary>
    private void Move(Vector2 dir)
    {
        var gui = _world.Gui;
        if (gui.KeyboardFocus >= 0 && gui.KeyboardFocus < gui.FocusableCount)
        {
            var next = gui.KeyboardFocus + (dir.X > 0f || dir.Y < 0f ? 1 : -1);
            if (next >= 0 && next < gui.FocusableCount) gui.SetKeyboardFocus(next);
            else GoTo(Nearest(gui.FocusRect(gui.KeyboardFocus), dir, null, guiToo: false));
            return;
        }
        if (SelectedControl is not { IsActiveAndEnabled: true } current)
        {
            if (!SelectFirst() && gui.FocusableCount > 0) gui.SetKeyboardFocus(0);
            return;
        }
        if (current.HandleMove(dir)) return;
        if (current.Navigation == UiNavigationMode.Automatic) GoTo(Nearest(current.Rect.ScreenRect, dir, current, guiToo: true));
        else if (FindNeighbour(current, dir) is { } next) Selected = next.SceneObject;
    }

    /// <summary>Moves the one keyboard focus to a retained control or a GUI control (nothing found: it stays).</summary>
    private void GoTo((UiControl? Control, int Gui) target)
    {
        if (target.Control is { } c)
        {
            _world.Gui.SetKeyboardFocus(-1);
            Selected = c.SceneObject;
        }
        else if (target.Gui >= 0)
        {
            _world.Gui.SetKeyboardFocus(target.Gui);
        }
    }

    /// <summary>Selects the first selection of the topmost active screen-space root whose one is interactable and in view; false without one.</summary>
    private bool SelectFirst()
    {
        var roots = SortedRoots(_navRoots);
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (roots[i].Space != UiRootSpace.Screen || roots[i].FirstSelected.Alive() is not { IsInteractable: true } first) continue;
            if (IsCovered(first, roots)) continue;
            Selected = first.SceneObject;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The control to go to from <paramref name="from"/> in <paramref name="dir"/> (x right, y up). Explicit links
    /// win when set; automatic navigation picks among the interactable controls of screen-space roots whose centre
    /// lies beyond the edge of <paramref name="from"/> and that no root drawn above hides. Controls in line (their
    /// span across the direction overlaps that of <paramref name="from"/>) come first, the nearest ahead (edge to
    /// edge) winning, then the one whose centre is closest to the line, then the leftmost or topmost. An off-line
    /// control (the nearest by the gap between the rectangles) gets the step only with nothing in line, or when it
    /// lies wholly before the one in line. Keyboard and gamepad steps from retained controls reach the
    /// immediate-mode GUI's fields and buttons by the same rule.
    /// </summary>
    public UiControl? FindNeighbour(UiControl from, Vector2 dir)
    {
        if (from.Navigation == UiNavigationMode.None) return null;
        if (from.Navigation == UiNavigationMode.Explicit)
            return from.ExplicitNeighbour(dir).Alive() is { IsInteractable: true } e ? e : null;
        return Nearest(from.Rect.ScreenRect, dir, from, guiToo: false).Control;
    }

    /// <summary>The best retained control, or GUI focus index, from a screen rectangle in a direction; (null, −1) when nothing lies that way.</summary>
    private (UiControl? Control, int Gui) Nearest(RectF from, Vector2 dir, UiControl? skip, bool guiToo)
    {
        var roots = SortedRoots(_navRoots);
        var probe = new NavigationProbe(from, dir);
        var pick = NavigationPick.None;
        foreach (var c in _controls)
        {
            if (c == skip || !c.IsInteractable || c.Navigation == UiNavigationMode.None) continue;
            if (c.Rect.Root is not { Space: UiRootSpace.Screen }) continue;
            // The raycast behind the cover test runs only for candidates that would win.
            if (probe.Rank(c.Rect.ScreenRect) is { } rank && pick.Improves(rank) && !IsCovered(c, roots)) pick.Take(rank, c, -1);
        }
        var gui = _world.Gui;
        // The GUI draws over every root, so nothing hides its controls.
        for (var i = 0; guiToo && i < gui.FocusableCount; i++)
            if (probe.Rank(gui.FocusRect(i)) is { } rank && pick.Improves(rank)) pick.Take(rank, null, i);
        return pick.Result;
    }

    /// <summary>A root drawn above <paramref name="c"/>'s takes the pointer at its centre: the player cannot see it there.</summary>
    private bool IsCovered(UiControl c, List<UiRoot> sortedRoots)
    {
        var own = c.Rect.Root;
        if (Raycast(c.Rect.ScreenRect.Center)?.Rect.Root is not { } top || top == own || own is null) return false;
        return sortedRoots.IndexOf(top) > sortedRoots.IndexOf(own);
    }
}
