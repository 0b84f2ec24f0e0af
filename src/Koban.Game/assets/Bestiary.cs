using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;

namespace Koban.Game.Assets;

/// <summary>
/// The enemy templates, made once per world: the Hoverbot (a mobile enemy floating over the walkable ground, dropping a
/// health pack) and the Turret (a gun on a fixed base). Both are on the enemies' side, <see cref="EnemyAffiliation"/>.
/// </summary>
public sealed partial class Bestiary
{
    /// <summary>The enemies' side; the player's actor keeps the default 0.</summary>
    public const int EnemyAffiliation = 1;

    /// <summary>
    /// The layer enemies stand on, named "Enemy": enemies touching one another raise no contacts (the navigation keeps
    /// them apart), while sight, shots and the level see them on it as on any other layer.
    /// </summary>
    public const int EnemyLayer = 9;

    public const string EnemyLayerName = "Enemy";

    /// <summary>Names of the animated parts the animators pose.</summary>
    public const string ModelPart = "Model";

    public const string PivotPart = "Pivot";

    private Bestiary(World world)
    {
        var parts = new SharedParts(world);
        Loot = MakeHealthPack(world);
        Hoverbot = MakeHoverbot(world, parts, Loot);
        Turret = MakeTurret(world, parts);
    }

    public EnemyController Hoverbot { get; }

    public EnemyController Turret { get; }

    /// <summary>The health pack the Hoverbot drops.</summary>
    public SceneObject Loot { get; }

    /// <summary>The world's bestiary, kept in its service registry.</summary>
    public static Bestiary For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Services.Find<Bestiary>() is { } found) return found;
        world.Physics.Layers.SetName(EnemyLayer, EnemyLayerName);
        world.Physics.Layers.SetCollides(EnemyLayer, EnemyLayer, false);
        var made = new Bestiary(world);
        made.Hoverbot.SceneObject.SetSubtreeLayer(EnemyLayer);
        made.Turret.SceneObject.SetSubtreeLayer(EnemyLayer);
        world.Services.Add(made);
        return made;
    }

    /// <summary>What both kinds share: sounds, the hit gradient, the death explosion and the eye.</summary>
    private sealed class SharedParts(World world)
    {
        public readonly AudioClip Detection = EnemySounds.Detection();
        public readonly AudioClip Tick = EnemySounds.DamageTick();
        public readonly AudioClip Impact = ShooterSounds.Impact();
        public readonly SceneObject DeathExplosion = DeathExplosionOf(world);

        /// <summary>A white-hot flash fading through orange to the body's rest (no emission).</summary>
        public readonly Gradient HitGradient = new(new GradientKey(0f, new Color(2.2f, 2.2f, 2.2f)), new GradientKey(0.35f, new Color(1.6f, 0.5f, 0.1f)),
            new GradientKey(1f, Color.Black));

        public static readonly Color DefaultEye = new(0.2f, 1.4f, 1.8f);
        public static readonly Color AttackEye = new(2.4f, 0.15f, 0.1f);
    }

    /// <summary>The explosion with the death sound on it, played from where it bursts.</summary>
    private static SceneObject DeathExplosionOf(World world)
    {
        var t = ShooterEffects.Explosion(world, 2.6f);
        t.Name = "Enemy Explosion";
        var source = t.Add<AudioSource>();
        source.Clip = EnemySounds.Death();
        source.SpatialBlend = 1f;
        source.MinDistance = 4f;
        source.MaxDistance = 120f;
        return t;
    }

    /// <summary>The enemy's common components on <paramref name="root"/>, wired to its parts.</summary>
    private static EnemyController Controller(SceneObject root, SharedParts parts, Material body, Material eye, float health, Vector3 aimPoint,
        Transform eyePoint, Transform deathPoint)
    {
        root.Add<Health>().maxHealth = health;
        var actor = root.Add<Actor>();
        actor.affiliation = EnemyAffiliation;
        actor.aimPoint = TemplateParts.Empty(root, "Aim Point", aimPoint).Transform;
        var controller = root.Add<EnemyController>();
        controller.bodyMaterial = body;
        controller.eyeColorMaterial = eye;
        controller.defaultEyeColor = SharedParts.DefaultEye;
        controller.attackEyeColor = SharedParts.AttackEye;
        controller.onHitBodyGradient = parts.HitGradient;
        controller.flashOnHitDuration = 0.5f;
        controller.damageTick = parts.Tick;
        controller.deathVFX = parts.DeathExplosion;
        controller.deathVFXSpawnPoint = deathPoint;
        var detection = root.Add<DetectionModule>();
        detection.detectionSourcePoint = eyePoint;
        return controller;
    }

    /// <summary>An enemy gun: a weapon with its own sound source, the visible root with the model, and the muzzle.</summary>
    private static WeaponController Gun(SceneObject parent, string name, Vector3 at, Vector3 muzzle, AudioClip shot)
    {
        var obj = TemplateParts.Empty(parent, name, at);
        var weapon = obj.Add<WeaponController>();
        weapon.weaponName = name;
        var source = obj.Add<AudioSource>();
        source.AutoPlay = false;
        source.SpatialBlend = 1f;
        source.MinDistance = 3f;
        source.MaxDistance = 80f;
        weapon.weaponRoot = TemplateParts.Empty(obj, "Gun Root", Vector3.Zero);
        weapon.weaponMuzzle = TemplateParts.Empty(weapon.weaponRoot, "Muzzle", muzzle).Transform;
        weapon.shootType = WeaponShootType.Automatic;
        weapon.shootSFX = shot;
        return weapon;
    }

    /// <summary>Sparks thrown off the body on a hit, played from code.</summary>
    private static ParticleSystem Sparks(SceneObject parent, string name, Vector3 at, Vector3 euler, Color color)
    {
        var obj = TemplateParts.Empty(parent, name, at);
        obj.Transform.LocalEulerAngles = euler;
        var p = obj.Add<ParticleSystem>();
        p.PlayOnStart = false;
        p.Looping = false;
        p.Duration = 0.08f;
        p.StartLifetime = 0.4f;
        p.StartSpeed = 6f;
        p.StartSize = 0.07f;
        p.StartColor = color;
        p.ConeAngle = 50f;
        p.GravityModifier = 1f;
        p.Emission.RateOverTime = 400f;
        p.SimulationSpace = ParticleSimulationSpace.World;
        return p;
    }

    /// <summary>A glowing swirl around the eye while a target is known.</summary>
    private static ParticleSystem Alarm(SceneObject parent, Vector3 at)
    {
        var obj = TemplateParts.Empty(parent, "Detect VFX", at);
        obj.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var p = obj.Add<ParticleSystem>();
        p.PlayOnStart = false;
        p.StartLifetime = 0.6f;
        p.StartSpeed = 1.8f;
        p.StartSize = 0.09f;
        p.StartColor = new Color(1f, 0.2f, 0.1f);
        p.ConeAngle = 35f;
        p.EmitRadius = 0.35f;
        p.Emission.RateOverTime = 60f;
        p.SimulationSpace = ParticleSimulationSpace.World;
        return p;
    }

    /// <summary>A white box with a glowing green cross, bobbing and turning; walking through it heals 25 unless at full health.</summary>
    private static SceneObject MakeHealthPack(World world)
    {
        var t = world.CreateTemplate("Health Pack");
        var trigger = t.Add<SphereCollider>();
        trigger.Radius = 0.6f;
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        t.Add<KinematicBody>();
        var pickup = t.Add<Pickup>();
        pickup.bobbingAmount = 0.25f;
        pickup.verticalBobFrequency = 3f;
        pickup.rotatingSpeed = 90f;
        pickup.pickupSFX = EnemySounds.HealthPackPickup();
        t.Add<HealthPickup>().healAmount = 25f;
        var model = TemplateParts.Empty(t, "Model", new Vector3(0f, 0.45f, 0f));
        TemplateParts.Shape(model, "Box", PrimitiveShape.Cube, Materials.Lit(Palette.White, "Health Pack"), Vector3.Zero, new Vector3(0.5f, 0.35f, 0.5f));
        var cross = Materials.Glowing(Palette.Green, new Color(0.2f, 1.2f, 0.3f), "Health Cross");
        TemplateParts.Shape(model, "Cross Bar", PrimitiveShape.Cube, cross, new Vector3(0f, 0.18f, 0f), new Vector3(0.36f, 0.03f, 0.12f));
        TemplateParts.Shape(model, "Cross Post", PrimitiveShape.Cube, cross, new Vector3(0f, 0.18f, 0f), new Vector3(0.12f, 0.03f, 0.36f));
        return t;
    }
}
