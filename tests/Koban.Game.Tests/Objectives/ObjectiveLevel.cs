using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Game.Assets;
using Koban.Game.Scenes;
using Koban.Game.Tests.Shooter;

namespace Koban.Game.Tests.Objectives;

/// <summary>
/// A shooter test level with what objectives need: the objective and enemy registries, the HUD of the levels
/// (objective list, notifications, messages, enemy counter, fade) and the game's scenes registered, so the end
/// scenes load by name. Turrets stand far out of the player's sight; <see cref="Kill"/> ends one.
/// </summary>
internal sealed class ObjectiveLevel : IDisposable
{
    private ObjectiveLevel(ShooterLevel level) => Level = level;

    public ShooterLevel Level { get; }

    public World World => Level.World;

    public GameFlowManager Flow => World.FindFirst<GameFlowManager>()!;

    public ObjectiveManager Objectives => World.FindFirst<ObjectiveManager>()!;

    public EnemyManager Enemies => World.FindFirst<EnemyManager>()!;

    public ObjectiveHUDManger ObjectiveHud => World.FindFirst<ObjectiveHUDManger>()!;

    public string ActiveScene => World.Scenes.Active?.Name ?? "";

    /// <summary>A level with <paramref name="turrets"/> enemies and what <paramref name="build"/> adds (objectives, pickups).</summary>
    public static ObjectiveLevel Create(int turrets = 0, Action<Scene>? build = null, bool withHud = true, bool withPlayer = true,
        Func<World, IEnumerable<WeaponController>>? weapons = null)
    {
        var level = ShooterLevel.Create(scene =>
        {
            scene.CreateObject("Objectives").Add<ObjectiveManager>();
            scene.CreateObject("Enemies").Add<EnemyManager>();
            scene.CreateObject("Level Recorder").Add<LevelRecorder>();
            if (withHud) ShooterHud.Create(scene, scene.World.FindObjectNamed("Game Flow")!.Get<GameFlowManager>());
            for (var i = 0; i < turrets; i++) AddTurret(scene.World, i);
            build?.Invoke(scene);
        }, weapons, withPlayer);
        SceneCatalog.RegisterAll(level.World);
        return new ObjectiveLevel(level);
    }

    /// <summary>A turret far behind the player, facing away.</summary>
    public static EnemyController AddTurret(World world, int index) =>
        world.Spawn(Bestiary.For(world).Turret, new Vector3(-60f + 12f * index, 0f, -150f), Quaternion.Identity);

    /// <summary>An objective object with the behaviour <typeparamref name="T"/> added first.</summary>
    public static (Objective objective, T behaviour) AddObjective<T>(Scene scene, string name, bool optional = false, string title = "", string description = "")
        where T : Component, new()
    {
        var o = scene.CreateObject(name);
        var behaviour = o.Add<T>();
        var objective = o.Add<Objective>();
        objective.title = title;
        objective.description = description;
        objective.isOptional = optional;
        return (objective, behaviour);
    }

    /// <summary>Kills the <paramref name="index"/>-th enemy still registered and steps a frame.</summary>
    public void Kill(int index = 0)
    {
        Enemies.enemies[index].SceneObject.Get<Health>()!.Kill();
        Step();
    }

    /// <summary>The texts of the notification toasts, newest first.</summary>
    public List<string> Notifications() => Toasts(ShooterHud.NotificationPanelName);

    public List<string> Toasts(string panelName) =>
        [.. World.FindObjectNamed(panelName)!.Transform.Children.Where(c => !c.SceneObject.IsDestroyed)
            .Select(c => c.SceneObject.Get<NotificationToast>()!.textContent!.Text)];

    public void Step(int frames = 1) => Level.Step(frames);

    public void Dispose() => Level.Dispose();
}
