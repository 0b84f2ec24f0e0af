using System.Numerics;
using Koban.Engine;
using Koban.Engine.Navigation;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;
using Koban.Game.Assets;
using Koban.Game.Tests.Shooter;

namespace Koban.Game.Tests.Enemies;

/// <summary>
/// Enemies in a shooter test level: the enemy registry and a walkable surface (baked over a 60 × 60 square about the
/// origin) beside the level's managers, floor and player; enemies from the real templates or bare actors.
/// </summary>
internal static class EnemyLevel
{
    /// <summary>A level with the enemy registry and walkable ground; <paramref name="build"/> adds more.</summary>
    public static ShooterLevel Create(Action<Scene>? build = null, bool withPlayer = true, ulong seed = 1,
        Func<World, IEnumerable<WeaponController>>? weapons = null) =>
        ShooterLevel.Create(scene =>
        {
            scene.CreateObject("Enemies").Add<EnemyManager>();
            scene.CreateObject("Walkable").Add<NavSurface>().Settings = new NavBakeSettings
            {
                AgentRadius = 0.6f,
                Area = Bounds.FromMinMax(new Vector3(-30f, -1f, -30f), new Vector3(30f, 5f, 30f)),
            };
            build?.Invoke(scene);
        }, weapons, withPlayer, seed);

    public static EnemyManager Manager(this ShooterLevel level) => level.World.FindFirst<EnemyManager>()!;

    /// <summary>A Hoverbot at <paramref name="at"/> turned <paramref name="yaw"/> degrees from +z.</summary>
    public static EnemyController Hoverbot(World world, Vector3 at, float yaw = 0f) =>
        world.Spawn(Bestiary.For(world).Hoverbot, at, MathEx.Euler(0f, yaw, 0f));

    /// <summary>A Turret standing at <paramref name="at"/> turned <paramref name="yaw"/> degrees from +z.</summary>
    public static EnemyController Turret(World world, Vector3 at, float yaw = 0f) =>
        world.Spawn(Bestiary.For(world).Turret, at, MathEx.Euler(0f, yaw, 0f));

    /// <summary>A bare actor: a sphere of <paramref name="radius"/> around its aim point, 1 unit above its object.</summary>
    public static Actor Actor(World world, string name, Vector3 at, int affiliation = 0, float radius = 0.4f)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = at;
        var aim = world.CreateObject("Aim", obj.Transform);
        aim.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var collider = world.CreateObject("Hit Box", obj.Transform);
        collider.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        collider.Add<SphereCollider>().Radius = radius;
        var actor = obj.Add<Actor>();
        actor.affiliation = affiliation;
        actor.aimPoint = aim.Transform;
        return actor;
    }

    /// <summary>Deals <paramref name="damage"/> to <paramref name="enemy"/> as if <paramref name="source"/> had shot it.</summary>
    public static void Hit(EnemyController enemy, float damage, SceneObject? source) =>
        enemy.SceneObject.FindInChildren<Damageable>()!.InflictDamage(damage, false, source);

    /// <summary>The value of a private field (of <typeparamref name="T"/>'s own declaration).</summary>
    public static TValue Field<T, TValue>(T component, string name) =>
        (TValue)typeof(T).GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(component)!;

    /// <summary>
    /// A bare enemy with none of the optional parts: health (<paramref name="health"/>), actor, controller, senses and a
    /// collider that takes damage, and <paramref name="weapons"/> plain automatic guns without projectiles; no
    /// effects, no loot, no renderers, no navigation.
    /// </summary>
    public static EnemyController Bare(World world, string name, Vector3 at, int weapons = 0, float health = 50f)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = at;
        obj.Add<Health>().maxHealth = health;
        var hitBox = world.CreateObject("Hit Box", obj.Transform);
        hitBox.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        hitBox.Add<SphereCollider>().Radius = 0.5f;
        hitBox.Add<Damageable>();
        var actor = obj.Add<Actor>();
        actor.affiliation = 1;
        actor.aimPoint = hitBox.Transform;
        var controller = obj.Add<EnemyController>();
        obj.Add<DetectionModule>().detectionSourcePoint = hitBox.Transform;
        for (var i = 0; i < weapons; i++)
        {
            var gun = world.CreateObject("Gun " + i, obj.Transform);
            gun.Transform.LocalPosition = new Vector3(0.5f, 1f, 0f);
            var weapon = gun.Add<WeaponController>();
            weapon.shootType = WeaponShootType.Automatic;
            weapon.delayBetweenShots = 0f;
            weapon.maxAmmo = 1000f;
            weapon.weaponRoot = world.CreateObject("Root", gun.Transform);
            weapon.weaponMuzzle = world.CreateObject("Muzzle", weapon.weaponRoot.Transform).Transform;
        }
        return controller;
    }

    /// <summary>The emission colour the first renderer slot of <paramref name="enemy"/> holding <paramref name="material"/> shows.</summary>
    public static Color Emission(EnemyController enemy, Material material)
    {
        foreach (var renderer in enemy.SceneObject.FindAllInChildren<Renderer>(includeInactive: true))
            for (var i = 0; i < renderer.MaterialCount; i++)
                if (renderer.GetSharedMaterial(i) == material) return renderer.ResolveColor(i, EnemyController.EmissionColorProperty, material);
        throw new InvalidOperationException("No slot holds " + material.Name);
    }
}
