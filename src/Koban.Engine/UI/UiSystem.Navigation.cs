using System.Numerics;

namespace Koban.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>Real seconds a held direction waits before it repeats, then between repeats.</summary>
    public const float NavigationRepeatDelay = 0.5f;
    public const float NavigationRepeatInterval = 0.1f;

    /// <summary>Raw axis values at least this far from 0 count as a pressed direction.</summary>
    public const float NavigationDeadZone = 0.5f;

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

        if (Has(input, SubmitButton) && input.GetButtonDown(SubmitButton) && SelectedControl is { IsInteractable: true } c)
            c.HandleSubmit();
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

    /// <summary>One navigation step from the selected control (nothing happens while nothing is selected).</summary>
    private void Move(Vector2 dir)
    {
        if (SelectedControl is not { } current || !current.IsActiveAndEnabled) return;
        if (current.HandleMove(dir)) return;
        if (FindNeighbour(current, dir) is { } next) Selected = next.SceneObject;
    }

    /// <summary>
    /// The control to go to from <paramref name="from"/> in <paramref name="dir"/> (x right, y up). Automatic:
    /// among the interactable controls of screen-space roots whose centre lies ahead of the edge of
    /// <paramref name="from"/>, the one that best combines nearness and alignment (ahead distance ÷ squared distance).
    /// </summary>
    public UiControl? FindNeighbour(UiControl from, Vector2 dir)
    {
        if (from.Navigation == UiNavigationMode.None) return null;
        if (from.Navigation == UiNavigationMode.Explicit)
            return from.ExplicitNeighbour(dir).Alive() is { IsInteractable: true } e ? e : null;
        var fromRect = from.Rect.ScreenRect;
        // Screen rectangles grow down; work in y-up so "up" is +y.
        var centre = new Vector2(fromRect.Center.X, -fromRect.Center.Y);
        var start = centre + dir * new Vector2(fromRect.Width * 0.5f, fromRect.Height * 0.5f);
        UiControl? best = null;
        var bestScore = float.NegativeInfinity;
        foreach (var c in _controls)
        {
            if (c == from || !c.IsInteractable || c.Navigation == UiNavigationMode.None) continue;
            if (c.Rect.Root is not { Space: UiRootSpace.Screen }) continue;
            var r = c.Rect.ScreenRect;
            var v = new Vector2(r.Center.X, -r.Center.Y) - start;
            var ahead = Vector2.Dot(dir, v);
            if (ahead <= 0f) continue;
            var score = ahead / v.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }
}
