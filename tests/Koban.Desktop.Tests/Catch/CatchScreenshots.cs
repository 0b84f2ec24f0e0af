using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Game.Scenes;
using Koban.Online;

namespace Koban.Desktop.Tests.Catch;

/// <summary>Runs each screen of the catch game once in the window and keeps its screenshot and world.</summary>
public sealed class CatchScreenshots : IDisposable
{
    public const int Frames = 100;
    public static readonly string[] Screens = ["StartScene", "MainScene", "GameOverScene", "Description"];

    private readonly string _folder = Directory.CreateTempSubdirectory("koban-catch-shots-").FullName;
    private readonly Dictionary<string, Shot> _shots = [];

    public CatchScreenshots()
    {
        if (WindowRun.SkipReason is not null) return;
        foreach (var scene in Screens)
        {
            var path = Path.Combine(_folder, scene + ".png");
            OnlineServices? online = null;
            // The title screen logs in by itself; here it reaches no service.
            var (exit, world, stats) = WindowRun.Run(scene, Frames, [(Frames - 10, path)],
                before: w => online = OnlineServices.Register(w, new Uri("http://127.0.0.1:1/"), TimeSpan.FromSeconds(2)));
            online?.Dispose();
            Console.WriteLine($"{scene}: {stats}");
            _shots[scene] = new Shot(exit, world, PngImage.Load(path));
        }
        for (var group = 0; group < FarItemShots.Length; group++)
        {
            var path = Path.Combine(_folder, FarItemShots[group] + ".png");
            var g = group;
            var (exit, world, _) = WindowRun.Run("MainScene", 12, [(10, path)], before: w => LineUpAtTheGate(w, g));
            _shots[FarItemShots[group]] = new Shot(exit, world, PngImage.Load(path));
        }
    }

    /// <summary>
    /// The game frozen with items lined up under the far gate where they appear, every third kind in each picture, and
    /// last the same view without items.
    /// </summary>
    public static readonly string[] FarItemShots = ["FarItems0", "FarItems1", "FarItems2", "FarItemsNone"];

    /// <summary>Units between two items lined up at the gate.</summary>
    public const float FarItemSpacing = 6f;

    public Shot this[string scene] => _shots[scene];

    /// <summary>Freezes the game, stops its spawners and puts one item of each kind in <paramref name="group"/> under the far gate.</summary>
    private static void LineUpAtTheGate(World world, int group)
    {
        world.Clock.TimeScale = 0f;
        var spawners = world.Objects.Where(o => o.Name.EndsWith(" Spawner", StringComparison.Ordinal)).ToList();
        var templates = spawners.Select(o => o.Components.Single())
            .Select(c => (SceneObject)c.GetType().GetFields().Single(f => f.FieldType == typeof(SceneObject)).GetValue(c)!).ToList();
        foreach (var spawner in spawners) spawner.SetActive(false);
        var mine = templates.Where((_, i) => i % 3 == group).ToList();
        for (var i = 0; i < mine.Count; i++)
        {
            var x = (i - (mine.Count - 1) / 2f) * FarItemSpacing;
            world.Spawn(mine[i], new Vector3(x, MainScene.PaddleY, MainScene.GateZ), Quaternion.Identity);
        }
    }

    public void Dispose()
    {
        // Kept for a person to look at when asked to.
        if (Environment.GetEnvironmentVariable("KOBAN_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(_folder)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
        }
        Directory.Delete(_folder, recursive: true);
    }

    public sealed record Shot(int Exit, World World, PngImage Image)
    {
        /// <summary>The picture pixel (column, row from the top) of a world point, through the main camera.</summary>
        public (int X, int Y) PixelOf(Vector3 worldPoint)
        {
            var s = World.Rendering.MainCamera!.WorldToScreenPoint(worldPoint);
            return ((int)MathF.Round(s.X * Image.Width / World.Device.Screen.Width), (int)MathF.Round(Image.Height - 1 - s.Y * Image.Height / World.Device.Screen.Height));
        }

        /// <summary>The picture pixel at the centre of a named UI element.</summary>
        public (int X, int Y) PixelOfUi(string name)
        {
            // Screen rectangles run from the top-left corner, as the picture does.
            var c = Find(name).Get<UiRect>()!.ScreenRect.Center;
            return ((int)(c.X * Image.Width / World.Device.Screen.Width), (int)(c.Y * Image.Height / World.Device.Screen.Height));
        }

        public SceneObject Find(string name) => World.FindObjectNamed(name) ?? throw new InvalidOperationException($"No '{name}'.");
    }
}
