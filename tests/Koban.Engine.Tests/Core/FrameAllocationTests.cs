using Koban.Engine.Testing;
using Koban.Engine.UI;

namespace Koban.Engine.Tests.Core;

public class FrameAllocationTests
{
    private sealed class Ticker : Component
    {
        public float elapsed;

        protected internal override void OnFrame() => elapsed += Time.DeltaTime;

        protected internal override void OnAfterFrame() => elapsed -= Time.DeltaTime * 0.5f;
    }

    [Fact]
    public void A_steady_frame_with_components_a_canvas_and_an_idle_pointer_allocates_nothing()
    {
        using var host = new TestHost();
        host.Load("Steady", _ =>
        {
            for (var i = 0; i < 200; i++) host.World.CreateObject($"T{i}").Add<Ticker>();
            var root = host.World.CreateObject("Canvas").Add<UiRoot>();
            var label = host.World.CreateObject("Score", root.Transform).Add<UiLabel>();
            label.Text = "0";
        });
        host.Input.SetPointer(640, 360);
        host.Step(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(host.World.FindObjectNamed("T0")!.Get<Ticker>()!.elapsed > 0f);
    }
}
