/*
 * Runs the same scene twice for 90 frames, once as it is and once with the mesh combiner disabled
 * before the first frame, and compares the two last pictures and the render counters. Both runs
 * need the same frame count, or the pictures would show different moments.
 */
using Koban.Engine.Rendering;
using Koban.Game;
using Koban.Game.Scenes;
using Xunit.Abstractions;

namespace Koban.Desktop.Tests.Shooter;

/// <summary>
/// "Stage" drawn with its level meshes combined, as it ships, and with the combiner switched off before it starts:
/// the same picture, and the draw calls and shadow casters of each (printed).
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class StageCombineWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("koban-combine-").FullName;

    [SkippableFact]
    public void The_combined_level_draws_the_same_picture()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var onPath = Path.Combine(m_Folder, "stage-combined.png");
        var offPath = Path.Combine(m_Folder, "stage-uncombined.png");
        var (exitOn, worldOn, on) = WindowRun.Run(StageScene.SceneName, 90, [(90, onPath)]);
        var (exitOff, _, off) = WindowRun.Run(StageScene.SceneName, 90, [(90, offPath)], before: w => w.FindFirst<MeshCombiner>()!.Enabled = false);
        Assert.Equal((0, 0), (exitOn, exitOff));
        output.WriteLine($"Stage draw calls: {off.LastDrawCalls} without combining, {on.LastDrawCalls} with; shadow casters {off.LastShadowCasters} and {on.LastShadowCasters}");
        // Proves that the combiner really worked in the first run. Without this, two uncombined
        // runs would pass the picture comparison.
        Assert.Contains(worldOn.FindAll<MeshRenderer>(), r => r.SceneObject.Name == MeshCombiner.CombinedObjectName);
        // Only the shadow casters have to drop; the draw calls are printed but not asserted.
        Assert.True(on.LastShadowCasters < off.LastShadowCasters, $"shadow casters: {on.LastShadowCasters} combined, {off.LastShadowCasters} not");

        var a = PngImage.Load(onPath);
        var b = PngImage.Load(offPath);
        // Sums the differences of all three channels at every 5th pixel of every 5th row, and n
        // counts the samples. The limit of 6.0 is thus for red, green and blue together: an
        // average of 2 levels in each channel already fails. The loop takes its bounds from the
        // first picture, so the second must be at least as large.
        double diff = 0;
        var n = 0;
        for (var y = 0; y < a.Height; y += 5)
            for (var x = 0; x < a.Width; x += 5, n++)
                diff += Math.Abs(a[x, y].R - b[x, y].R) + Math.Abs(a[x, y].G - b[x, y].G) + Math.Abs(a[x, y].B - b[x, y].B);
        Assert.True(diff / n < 6.0, $"the pictures differ by {diff / n:0.0} levels per pixel on average");
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("KOBAN_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            // Both pictures are copied, so they can be compared by eye after a failure.
            foreach (var f in Directory.GetFiles(m_Folder)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
        }
        Directory.Delete(m_Folder, recursive: true);
    }
}
