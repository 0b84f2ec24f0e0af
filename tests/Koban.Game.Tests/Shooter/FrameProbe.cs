using Koban.Engine;

namespace Koban.Game.Tests.Shooter;

/// <summary>Runs a check during each frame's updates, where game components read their input.</summary>
public sealed class FrameProbe : Component
{
    public Action? During;

    /// <summary>A probe on a new object of the active scene; it runs from the next frame on.</summary>
    public static FrameProbe Add(World world, Action during)
    {
        var probe = world.CreateObject("Probe").Add<FrameProbe>();
        probe.During = during;
        return probe;
    }

    protected override void OnFrame() => During?.Invoke();
}
