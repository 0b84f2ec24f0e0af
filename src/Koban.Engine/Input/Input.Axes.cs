using System.Runtime.InteropServices;

namespace Koban.Engine;

public sealed partial class Input
{
    // Smoothed digital part of each axis; advanced once per frame on real (unscaled) time, so menus still
    // navigate while game time is paused.
    private readonly Dictionary<InputAxis, float> _smoothed = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The smoothed value of the named axis: keys ease towards ±1 and back (see <see cref="InputAxis"/>);
    /// sticks, triggers, mouse motion and the wheel read unsmoothed. An <see cref="ArgumentException"/> when
    /// the name is not defined.
    /// </summary>
    public float GetAxis(string name)
    {
        var axis = _settings.Get(name);
        return Combine(axis, _smoothed.GetValueOrDefault(axis), _current);
    }

    /// <summary>The unsmoothed value of the named axis: −1, 0 or 1 for keys and buttons; sticks, triggers, mouse and wheel as read.</summary>
    public float GetAxisRaw(string name)
    {
        var axis = _settings.Get(name);
        return Combine(axis, DigitalTarget(axis, _current), _current);
    }

    /// <summary>The named button is held.</summary>
    public bool GetButton(string name) => IsHeld(_settings.Get(name), _current);

    /// <summary>The named button went down this frame.</summary>
    public bool GetButtonDown(string name)
    {
        var axis = _settings.Get(name);
        return IsHeld(axis, _current) && !IsHeld(axis, _previous);
    }

    /// <summary>The named button went up this frame.</summary>
    public bool GetButtonUp(string name)
    {
        var axis = _settings.Get(name);
        return !IsHeld(axis, _current) && IsHeld(axis, _previous);
    }

    private void Smooth(float dt)
    {
        // Indexed: enumerating the read-only list would allocate every frame.
        var axes = _settings.Axes;
        for (var i = 0; i < axes.Count; i++)
        {
            var axis = axes[i];
            ref var value = ref CollectionsMarshal.GetValueRefOrAddDefault(_smoothed, axis, out _);
            value = Step(axis, value, DigitalTarget(axis, _current), dt);
        }
    }

    /// <summary>One frame of smoothing of <paramref name="value"/> towards <paramref name="target"/> (−1, 0 or 1).</summary>
    internal static float Step(InputAxis axis, float value, float target, float dt)
    {
        if (target == 0f) return MathEx.MoveTowards(value, 0f, axis.FallRate * dt);
        if (axis.SnapOnReverse && value * target < 0f) value = 0f;
        return MathEx.MoveTowards(value, target, axis.RiseRate * dt);
    }

    private static float DigitalTarget(InputAxis axis, InputSnapshot s) =>
        (AnyPressed(axis.Positive, axis, s) ? 1f : 0f) - (AnyPressed(axis.Negative, axis, s) ? 1f : 0f);

    /// <summary>The axis value from its digital part, its analog controls and any scripted value, furthest from 0 wins.</summary>
    private static float Combine(InputAxis axis, float digital, InputSnapshot s)
    {
        var value = digital;
        foreach (var control in axis.Analog) value = Furthest(value, control.Read(s, axis.DeadZone) * axis.Scale);
        if (axis.Invert) value = -value;
        return Furthest(value, s.GetNamedAxis(axis.Name));
    }

    private static bool IsHeld(InputAxis axis, InputSnapshot s) =>
        s.IsNamedButtonHeld(axis.Name) || AnyPressed(axis.Positive, axis, s);

    private static bool AnyPressed(List<InputControl> controls, InputAxis axis, InputSnapshot s)
    {
        foreach (var control in controls)
            if (control.IsPressed(s, axis.DeadZone)) return true;
        return false;
    }

    private static float Furthest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}
