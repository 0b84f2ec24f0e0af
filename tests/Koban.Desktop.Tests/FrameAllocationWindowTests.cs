using Koban.Engine;
using Koban.Game;

namespace Koban.Desktop.Tests;

/// <summary>
/// Steady frames in the window allocate nothing on the main thread, as headless frames do: input from the window,
/// draw preparation, instanced draws over mesh chunks, screen texts, the retained UI and the immediate-mode GUI.
/// The frames after a warm-up count: long enough for the JIT's tiering, first uploads, first evictions and the
/// scenes' one-off events (the game-over tune ending) to be behind.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class FrameAllocationWindowTests
{
    private const int WarmUpFrames = 150;
    private const int SteadyFrames = 120;

    /// <summary>
    /// Stops the catch game's spawning once the first items are out, so no frame copies a template; one slow ball
    /// stays on its way to the paddle (it takes longer than the run to get there) and the fast gold coins go.
    /// </summary>
    private sealed class StopSpawning : Component
    {
        protected override void OnFrame()
        {
            if (Time.FrameCount != 3) return;
            foreach (var o in World.Objects.Where(static o => o.Name.EndsWith(" Spawner", StringComparison.Ordinal)).ToList()) World.Destroy(o);
            foreach (var coin in World.FindAll<koban>()) World.Destroy(coin.SceneObject);
        }
    }

    [SkippableTheory]
    [InlineData("StartScene")]
    [InlineData("MainScene")]
    [InlineData("Description")]
    [InlineData("GameOverScene")]
    [InlineData("UiDemo")] // every retained and immediate-mode control, a world-space bar, a radial fill
    [InlineData("RenderDemo")] // shadows, instanced meshes, transparent panes, particles, an overlay camera, an animator
    public void Steady_window_frames_allocate_nothing(string scene)
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var (exit, world, stats) = WindowRun.Run(scene, WarmUpFrames + SteadyFrames, [], frameCap: 60, before: static w => w.CreateObject("Stop Spawning").Add<StopSpawning>(), warmUpFrames: WarmUpFrames);
        Assert.Equal(0, exit);
        Assert.Equal(scene, world.Scenes.Active?.Name);
        Assert.Equal(SteadyFrames, stats.AllocationFrames);
        Assert.True(stats.SteadyAllocatedBytes == 0, $"{scene}: {stats}");
        if (scene == "MainScene") Assert.NotEmpty(world.FindAll<BallScript>());
    }
}
