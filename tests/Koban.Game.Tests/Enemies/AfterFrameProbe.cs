using Koban.Engine;

namespace Koban.Game.Tests.Enemies;

/// <summary>Runs a check after each frame's updates and animation; probes made before a component run before its own after-frame step.</summary>
public sealed class AfterFrameProbe : Component
{
    public Action? After;

    public static AfterFrameProbe Add(World world, Action after)
    {
        var probe = world.CreateObject("After Probe").Add<AfterFrameProbe>();
        probe.After = after;
        return probe;
    }

    protected override void OnAfterFrame() => After?.Invoke();
}
