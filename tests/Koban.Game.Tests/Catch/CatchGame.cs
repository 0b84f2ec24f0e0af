using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;
using Koban.Engine.Testing;
using Koban.Engine.UI;
using Koban.Game.Scenes;
using Koban.Online;

namespace Koban.Game.Tests.Catch;

/// <summary>
/// A headless world with the game's real scenes, the screens other parts of the game own standing in empty when
/// they are not built yet, and a backend client that reaches nothing (the title screen logs in by itself).
/// </summary>
internal sealed class CatchGame : IDisposable
{
    public static readonly string[] OtherScreens = ["Ranking", "LogIn", "Loginsignin"];

    private readonly OnlineServices m_Online;

    public CatchGame(ulong seed = 1, float dt = 1f / 60f, string? dataDirectory = null, int width = 1280, int height = 720)
    {
        Host = new TestHost(seed, dt, dataDirectory: dataDirectory, screenWidth: width, screenHeight: height);
        SceneCatalog.RegisterAll(World);
        foreach (var name in OtherScreens)
            if (!World.Scenes.IsRegistered(name)) World.Scenes.Register(name, _ => { });
        m_Online = OnlineServices.Register(World, new Uri("http://127.0.0.1:1/"), TimeSpan.FromSeconds(2));
    }

    public TestHost Host { get; }

    public World World => Host.World;

    public string Showing => World.Scenes.Loaded.Single().Name;

    /// <summary>Loads <paramref name="scene"/> as the executable would and runs its first frame.</summary>
    public void Open(string scene)
    {
        World.Scenes.LoadNow(scene);
        Host.Step();
    }

    public SceneObject Find(string name) => World.FindObjectNamed(name) ?? throw new InvalidOperationException($"No object named '{name}'.");

    public UiButton Button(string name) => Find(name).Get<UiButton>() ?? throw new InvalidOperationException($"'{name}' is no button.");

    public Camera Camera => World.Rendering.MainCamera ?? throw new InvalidOperationException("No main camera.");

    public SceneObject Paddle => World.FindObjectsTagged("Paddle").Single();

    /// <summary>The screen pixel under which the paddle's line passes at world x.</summary>
    public Vector2 PointerOver(float x)
    {
        var s = Camera.WorldToScreenPoint(new Vector3(x, MainScene.PaddleY, MainScene.PaddleZ));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The spawners of the loaded game, each with the template it copies.</summary>
    public List<(Component Spawner, SceneObject Template)> Spawners() =>
    [
        .. World.Objects.Where(o => o.Name.EndsWith(" Spawner", StringComparison.Ordinal))
            .Select(o => o.Components.Single())
            .Select(c => (c, (SceneObject)c.GetType().GetFields().Single(f => f.FieldType == typeof(SceneObject)).GetValue(c)!)),
    ];

    /// <summary>Every falling item in play.</summary>
    public List<Component> Items() => [.. World.FindAll<Component>().Where(c => Kinds.ByName.ContainsKey(c.GetType().Name))];

    /// <summary>Stops the spawners, so a test decides which items fall; gives each kind's template.</summary>
    public Dictionary<ItemKind, SceneObject> StopSpawners()
    {
        var templates = new Dictionary<ItemKind, SceneObject>();
        foreach (var (spawner, template) in Spawners())
        {
            templates.Add(Enum.Parse<ItemKind>(template.Name), template);
            World.Destroy(spawner.SceneObject);
        }
        foreach (var item in Items()) World.Destroy(item.SceneObject);
        Host.Step();
        return templates;
    }

    public void Dispose()
    {
        m_Online.Dispose();
        Host.Dispose();
    }
}
