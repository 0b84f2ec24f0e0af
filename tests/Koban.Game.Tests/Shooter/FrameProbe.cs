using Koban.Engine;

namespace Koban.Game.Tests.Shooter;

/// <summary>
/// Runs a check during each frame's updates, where game components read their input, or after them and the animation
/// (<see cref="After"/>); a probe made before a component runs before that component's own step of the phase.
/// </summary>
public sealed class FrameProbe : Component
{
    public Action? During;

    public Action? After;

    /// <summary>A probe on a new object of the active scene; it runs from the next frame on.</summary>
    public static FrameProbe Add(World world, Action during)
    {
        var probe = world.CreateObject("Probe").Add<FrameProbe>();
        probe.During = during;
        return probe;
    }

    /// <summary>A probe that runs after each frame's updates and animation.</summary>
    public static FrameProbe AddAfter(World world, Action after)
    {
        var probe = world.CreateObject("Probe").Add<FrameProbe>();
        probe.After = after;
        return probe;
    }

    protected override void OnFrame() => During?.Invoke();

    protected override void OnAfterFrame() => After?.Invoke();
}
