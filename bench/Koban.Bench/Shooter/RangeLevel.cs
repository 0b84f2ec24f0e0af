using Koban.Engine;
using Koban.Engine.Hosting;
using Koban.Game.Scenes;

namespace Koban.Bench.Shooter;

/// <summary>The "Range" scene in a headless world (no drawing), with scripted input, for the shooter's benchmarks.</summary>
internal sealed class RangeLevel
{
    private readonly string m_DataDirectory = Directory.CreateTempSubdirectory("koban-bench-").FullName;

    public RangeLevel()
    {
        World = new World(new WorldOptions { Seed = 3, DataDirectory = m_DataDirectory });
        World.Input.Device = Input;
        SceneCatalog.RegisterAll(World);
        World.Scenes.LoadNow(RangeScene.SceneName);
    }

    public World World { get; }

    public ScriptedInputDevice Input { get; } = new();

    public SceneObject Player => World.FindObjectsTagged(ShooterPlayer.PlayerTag)[0];

    public void Step(int frames = 1) => World.Run(frames, HeadlessRunner.DefaultFixedDelta);

    /// <summary>Removes the world's data folder.</summary>
    public void Close() => Directory.Delete(m_DataDirectory, recursive: true);
}
