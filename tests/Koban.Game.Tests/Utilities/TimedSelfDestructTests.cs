using Koban.Engine;
using Koban.Engine.Testing;

namespace Koban.Game.Tests.Utilities;

public class TimedSelfDestructTests
{
    [Fact]
    public void A_life_of_zero_ends_on_the_first_frame_later_than_creation_not_in_the_creation_frame()
    {
        using var host = new TestHost();
        host.Step(3);
        TimedSelfDestruct timer = null!;
        var creator = host.Add<Creator>("Creator");
        creator.create = () =>
        {
            timer = host.World.CreateObject("Short").Add<TimedSelfDestruct>();
            timer.lifeTime = 0f;
        };
        host.Step();
        // Created and started before the frame's updates, so its first update sees its own creation time.
        Assert.True(timer.IsAlive());
        host.Step();
        Assert.False(timer.IsAlive());
        Assert.Null(host.World.FindObjectNamed("Short"));
    }

    [Fact]
    public void The_life_counts_game_time_from_when_the_component_was_added()
    {
        using var host = new TestHost();
        host.Step(30);
        var timer = host.Add<TimedSelfDestruct>("Sound");
        // Set after adding, as a sound effect does with its clip length: the spawn time is already taken.
        timer.lifeTime = 0.5f;
        host.Step(29);
        Assert.True(timer.IsAlive());

        host.World.Clock.TimeScale = 0f;
        host.Step(600);
        Assert.True(timer.IsAlive());

        host.World.Clock.TimeScale = 1f;
        host.Step(2);
        Assert.False(timer.IsAlive());
    }

    private sealed class Creator : Component
    {
        public Action? create;

        protected override void OnStarted() => create?.Invoke();
    }
}
