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
            Move(dir);
        }
        else if (now >= _navNextRepeat)
        {
            _navNextRepeat = now + NavigationRepeatInterval;
            Move(dir);
        }

        if (!Has(input, SubmitButton) || !input.GetButtonDown(SubmitButton)) return;
        if (SelectedControl is not { IsActiveAndEnabled: true }) SelectFirst();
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
    /// One navigation step from the selected control. With nothing selected (or a selection gone inactive), the step
    /// selects the <see cref="UiRoot.FirstSelected"/> of the topmost root offering one instead.
    /// </summary>
    private void Move(Vector2 dir)
    {
        if (SelectedControl is not { IsActiveAndEnabled: true } current)
        {
            SelectFirst();
            return;
        }
        if (current.HandleMove(dir)) return;
        if (FindNeighbour(current, dir) is { } next) Selected = next.SceneObject;
    }

    /// <summary>Selects the first selection of the topmost active screen-space root whose one is interactable and in view.</summary>
    private void SelectFirst()
    {
        var roots = SortedRoots(_navRoots);
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (roots[i].Space != UiRootSpace.Screen || roots[i].FirstSelected.Alive() is not { IsInteractable: true } first) continue;
            if (IsCovered(first, roots)) continue;
            Selected = first.SceneObject;
            return;
        }
    }

    /// <summary>
    /// The control to go to from <paramref name="from"/> in <paramref name="dir"/> (x right, y up). Explicit links
    /// win when set; automatic navigation picks among the interactable controls of screen-space roots whose centre
    /// lies beyond the edge of <paramref name="from"/> and that no root drawn above hides. Controls in line (their
    /// span across the direction overlaps that of <paramref name="from"/>) come first, the nearest ahead (edge to
    /// edge) winning, then the one whose centre is closest to the line, then the leftmost or topmost. Only with
    /// nothing in line does an off-line control get the step, the nearest by the gap between the rectangles.
    /// </summary>
    public UiControl? FindNeighbour(UiControl from, Vector2 dir)
    {
        if (from.Navigation == UiNavigationMode.None) return null;
        if (from.Navigation == UiNavigationMode.Explicit)
            return from.ExplicitNeighbour(dir).Alive() is { IsInteractable: true } e ? e : null;
        var roots = SortedRoots(_navRoots);
        var probe = new NavigationProbe(from.Rect.ScreenRect, dir);
        UiControl? best = null;
        var bestKey = NavigationKey.Worst;
        foreach (var c in _controls)
        {
            if (c == from || !c.IsInteractable || c.Navigation == UiNavigationMode.None) continue;
            if (c.Rect.Root is not { Space: UiRootSpace.Screen }) continue;
            if (probe.Key(c.Rect.ScreenRect) is not { } key || !key.IsBetterThan(bestKey) || IsCovered(c, roots)) continue;
            bestKey = key;
            best = c;
        }
        return best;
    }

    /// <summary>A root drawn above <paramref name="c"/>'s takes the pointer at its centre: the player cannot see it there.</summary>
    private bool IsCovered(UiControl c, List<UiRoot> sortedRoots)
    {
        var own = c.Rect.Root;
        if (Raycast(c.Rect.ScreenRect.Center)?.Rect.Root is not { } top || top == own || own is null) return false;
        return sortedRoots.IndexOf(top) > sortedRoots.IndexOf(own);
    }
}
