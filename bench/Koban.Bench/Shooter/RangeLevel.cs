using System.Numerics;
using Koban.Engine;
using Koban.Engine.Hosting;
using Koban.Game;
using Koban.Game.Assets;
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

    /// <summary>
    /// Puts <paramref name="count"/> rifle rounds in flight high over the level, slow and long-lived so the count stays
    /// for the whole run; returns the gun (no owner) that shot them.
    /// </summary>
    public WeaponController FillWithRounds(int count)
    {
        var gun = World.CreateObject("Bench Gun").Add<WeaponController>();
        var round = SlowCopy(Arsenal.For(World).Rifle.projectilePrefab!);
        var rng = new Random(4);
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3((float)(rng.NextDouble() * 60 - 20), 40f + (float)rng.NextDouble() * 10f, (float)(rng.NextDouble() * 120 - 50));
            var direction = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, 0.2f, (float)rng.NextDouble() - 0.5f));
            var p = World.Spawn(round, at, MathEx.LookRotation(direction));
            p.SceneObject.SetActive(true);
            p.Shoot(gun);
        }
        Step(3);
        if (World.FindAll<ProjectileStandard>().Count != count) throw new InvalidOperationException("Rounds were lost.");
        return gun;
    }

    /// <summary>An inactive copy of a round, slow and long-lived.</summary>
    private ProjectileBase SlowCopy(ProjectileBase template)
    {
        // Made inactive inside a build, so it is never created and schedules no end of life of its own.
        ProjectileBase copy = null!;
        World.Build(() =>
        {
            copy = World.Spawn(template, Vector3.Zero, Quaternion.Identity);
            copy.SceneObject.SetActive(false);
        });
        var flight = copy.SceneObject.Get<ProjectileStandard>()!;
        flight.speed = 2f;
        flight.maxLifeTime = 1e6f;
        return copy;
    }

    /// <summary>Removes the world's data folder.</summary>
    public void Close() => Directory.Delete(m_DataDirectory, recursive: true);
}
