using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;
using Koban.Game.Scenes;

namespace Koban.Desktop.Tests;

/// <summary>Runs "RenderDemo" and "RenderDemoNoShadows" once in the window and keeps their screenshots and worlds.</summary>
public sealed class DemoScreenshots : IDisposable
{
    public const int Frames = 20;
    private readonly string _folder = Directory.CreateTempSubdirectory("koban-shots-").FullName;

    public DemoScreenshots()
    {
        if (WindowRun.SkipReason is not null) return;
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(_folder, "relative.png"));
        Shadows = RunScene("RenderDemo", [(Frames, Path.Combine(_folder, "shadows.png")), (Frames, relative)]);
        RelativePath = Path.GetFullPath(relative);
        NoShadows = RunScene("RenderDemoNoShadows", [(Frames, Path.Combine(_folder, "no-shadows.png"))]);
    }

    public Shot Shadows { get; } = null!;

    public Shot NoShadows { get; } = null!;

    /// <summary>Where the screenshot asked for with a relative path should be.</summary>
    public string RelativePath { get; } = "";

    private static Shot RunScene(string scene, IReadOnlyList<(long, string)> shots)
    {
        var (exit, world, stats) = WindowRun.Run(scene, Frames, shots);
        Console.WriteLine($"{scene}: {stats}");
        return new Shot(exit, world, stats.Frames, PngImage.Load(shots[0].Item2), shots[0].Item2);
    }

    public void Dispose()
    {
        // Keep the pictures for a person to look at when asked to.
        if (Environment.GetEnvironmentVariable("KOBAN_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(_folder)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
        }
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>One run's outcome, with helpers to find world points in its picture.</summary>
    public sealed record Shot(int Exit, World World, long FramesDrawn, PngImage Image, string Path)
    {
        /// <summary>The picture pixel (column, row from the top) a world point is drawn at, through the scene's main camera.</summary>
        public (int X, int Y) PixelOf(Vector3 worldPoint)
        {
            var camera = World.Rendering.MainCamera!;
            var s = camera.WorldToScreenPoint(worldPoint);
            var scaleX = Image.Width / (float)World.Device.Screen.Width;
            var scaleY = Image.Height / (float)World.Device.Screen.Height;
            return ((int)MathF.Round(s.X * scaleX), (int)MathF.Round(Image.Height - 1 - s.Y * scaleY));
        }

        public SceneObject Find(string name) => World.FindObjectNamed(name) ?? throw new InvalidOperationException($"No '{name}' in the demo.");

        /// <summary>Where the sun's ray through <paramref name="point"/> meets the ground (y = 0).</summary>
        public Vector3 GroundShadowOf(Vector3 point)
        {
            var d = World.Rendering.Sun!.Transform.Forward;
            return point + d * (point.Y / -d.Y);
        }
    }
}
