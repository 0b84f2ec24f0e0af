using Koban.Engine;

namespace Koban.Desktop.Tests.Enemies;

/// <summary>Runs an action in the every-frame updates of one given frame of a window run.</summary>
public sealed class FrameAction : Component
{
    public long Frame;
    public Action? Act;

    public static void At(World world, long frame, Action act)
    {
        var a = world.CreateObject("Frame Action").Add<FrameAction>();
        a.Frame = frame;
        a.Act = act;
    }

    protected override void OnFrame()
    {
        if (Time.FrameCount == Frame) Act?.Invoke();
    }
}
