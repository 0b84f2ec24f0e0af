using System.Numerics;
using Koban.Engine;
using Koban.Engine.Hosting;
using Koban.Engine.Rendering;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

/// <summary>
/// The shooter's stress level: a large open arena with the invincible player in the middle and 200 enemies around
/// them, 100 hoverbots on two rings and 100 turrets on pedestals on an outer ring, all in sight of the player and in
/// range, so they all fire and about a thousand rounds are in flight. The run prints its frame time figures at the end.
/// </summary>
public sealed partial class ArenaScene : IGameScene
{
    public const string SceneName = "Arena";

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var world = scene.World;
        var timings = FrameTimings.Enable(world);
        // About 400 sounds play at once in the fight, past 500 at its peaks: room for them from the start, so the
        // mix never allocates a voice mid-fight.
        world.Audio.ReserveVoices(1024);
        ShooterLighting.AddSun(scene, new Vector3(58f, 130f, 0f));

        AddManagers(scene);
        BuildLayout(scene);
        BuildEnemies(scene);
        var player = ShooterPlayer.Create(scene, Vector3.Zero, 0f, Arsenal.For(world).All);
        player.Get<Health>()!.invincible = true;
        ShooterPlayer.AddCrosshair(scene);
        timings.Gauge("rounds in flight", RoundsInFlight(world));
    }

    /// <summary>The enemies' rounds alive: each kind's copies made by its pool, less those waiting in it.</summary>
    private static Func<int> RoundsInFlight(World world)
    {
        var bestiary = Bestiary.For(world);
        SceneObject[] rounds = [Round(bestiary.Hoverbot), Round(bestiary.Turret)];
        return () =>
        {
            var alive = 0;
            foreach (var round in rounds)
            {
                var (waiting, made) = world.PoolOf(round);
                alive += made - waiting;
            }
            return alive;
        };
    }

    private static SceneObject Round(EnemyController enemy) =>
        enemy.SceneObject.FindAllInChildren<WeaponController>()[0].projectilePrefab!.SceneObject;
}
