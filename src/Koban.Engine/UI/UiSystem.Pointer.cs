using System.Numerics;

namespace Koban.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// The topmost graphic under a screen point (pixels, origin top-left, y down) that takes the pointer: a
    /// raycast target, enabled, under no group that lets the pointer through. Roots are tried from the highest
    /// sort order down, each tree from its last-drawn element back. Only screen-space roots take the pointer.
    /// </summary>
    public UiGraphic? Raycast(Vector2 screen)
    {
        var roots = SortedRoots(_raycastRoots);
        var graphics = _raycastGraphics;
        for (var r = roots.Count - 1; r >= 0; r--)
        {
            if (roots[r].Space != UiRootSpace.Screen) continue;
            graphics.Clear();
            CollectGraphics(roots[r].SceneObject, graphics);
            for (var i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (g.RaycastTarget && UiGroup.AllowsPointer(g.SceneObject) && g.Rect.ContainsScreenPoint(screen)) return g;
            }
        }
        return null;
    }

    /// <summary>The control that handles a press on <paramref name="hit"/>: the nearest on its object or an ancestor inside its root.</summary>
    public static UiControl? ControlOf(UiGraphic hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is UiControl control && control.IsActiveAndEnabled) return control;
            if (t.SceneObject.Get<UiRoot>() is not null) break;
        }
        return null;
    }

    /// <summary>The enabled graphics of a tree in drawing order (depth first, parents before children, nested roots left out).</summary>
    internal static void CollectGraphics(SceneObject obj, List<UiGraphic> into)
    {
        if (!obj.ActiveInHierarchy) return;
        foreach (var c in obj.Components)
            if (c is UiGraphic { IsActiveAndEnabled: true } g) into.Add(g);
        foreach (var child in obj.Transform.Children)
        {
            if (child.SceneObject.Get<UiRoot>() is not null) continue;
            CollectGraphics(child.SceneObject, into);
        }
    }

    private void RoutePointer(Input input)
    {
        var pointer = input.Snapshot.PointerPosition;
        var hit = Raycast(pointer);
        var target = hit is null ? null : ControlOf(hit);
        IsPointerOverUi = hit is not null;
        PointerDownOverUi = input.PointerDown && hit is not null;

        _hovered = target;

        if (input.PointerDown)
        {
            PressStartedOverUi = hit is not null;
            if (FocusedInput is { } f && f != target) EndEdit(f);
            var pressable = target is { IsInteractable: true } ? target : null;
            Selected = pressable?.SceneObject;
            if (pressable is not null)
            {
                _pressed = pressable;
                pressable.HandlePointerDown(pointer);
            }
        }
        else if (input.PointerHeld && _pressed.Alive() is { } held)
        {
            held.HandleDrag(pointer);
        }

        if (input.PointerUp)
        {
            if (_pressed.Alive() is { } p)
            {
                _pressed = null;
                if (p == target && p.IsInteractable) p.HandleClick();
            }
        }
        else if (!input.PointerHeld)
        {
            PressStartedOverUi = false;
            _pressed = null;
        }
    }
}
