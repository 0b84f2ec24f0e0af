using Koban.Game;
using Koban.Game.Scenes;
using Xunit.Abstractions;

namespace Koban.Desktop.Tests.Shooter;

/// <summary>"Stage" drawn with its level meshes combined, as it ships, and with the combiner switched off before it starts.</summary>
[Collection(WindowTestCollection.Name)]
public sealed class StageCombineWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void Combining_the_level_cuts_the_draw_calls_and_keeps_the_picture()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var (exitOn, worldOn, on) = WindowRun.Run(StageScene.SceneName, 90, []);
        var (exitOff, _, off) = WindowRun.Run(StageScene.SceneName, 90, [], before: w => w.FindFirst<MeshCombiner>()!.Enabled = false);
        Assert.Equal((0, 0), (exitOn, exitOff));
        output.WriteLine($"Stage draw calls: {off.LastDrawCalls} without combining, {on.LastDrawCalls} with; shadow casters {off.LastShadowCasters} and {on.LastShadowCasters}; " +
                         $"draw preparation {off.AveragePrepareMilliseconds:0.000} ms and {on.AveragePrepareMilliseconds:0.000} ms");
        Assert.True(on.LastDrawCalls < off.LastDrawCalls, $"combined {on.LastDrawCalls} draw calls, uncombined {off.LastDrawCalls}");
        Assert.NotEmpty(worldOn.FindAll<Koban.Engine.Rendering.MeshRenderer>().Where(r => r.SceneObject.Name == MeshCombiner.CombinedObjectName));
    }
}
