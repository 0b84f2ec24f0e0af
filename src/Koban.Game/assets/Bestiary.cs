using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;

namespace Koban.Game.Assets;

/// <summary>
/// The enemy templates, made once per world: the Hoverbot (a mobile enemy floating over the walkable ground, dropping a
/// health pickup), the Turret (a gun on a fixed base) and the Bastion (a bigger, armoured one). All are on the enemies' side, <see cref="EnemyAffiliation"/>.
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
        Loot = Pickups.For(world).HealthPack;
        Hoverbot = MakeHoverbot(world, parts, Loot);
        Turret = MakeTurret(world, parts);
        Bastion = MakeBastion(world, parts);
    }

    public EnemyController Hoverbot { get; }

    public EnemyController Turret { get; }

    /// <summary>The heavy turret: armour that takes a launcher's blast to break in time.</summary>
    public EnemyController Bastion { get; }

    /// <summary>The health pickup the Hoverbot drops.</summary>
    public SceneObject Loot { get; }

    /// <summary>The world's bestiary, kept in its service registry.</summary>
    public static Bestiary For(World world) => WorldAssets.For(world, Make);

    private static Bestiary Make(World world)
    {
        world.Physics.Layers.SetName(EnemyLayer, EnemyLayerName);
        world.Physics.Layers.SetCollides(EnemyLayer, EnemyLayer, false);
        var made = new Bestiary(world);
        made.Hoverbot.SceneObject.SetSubtreeLayer(EnemyLayer);
        made.Turret.SceneObject.SetSubtreeLayer(EnemyLayer);
        made.Bastion.SceneObject.SetSubtreeLayer(EnemyLayer);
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

    /// <summary>An enemy gun firing as <paramref name="spec"/> says: a weapon with its own sound source, the visible root (for the model) and the muzzle.</summary>
    private static WeaponController Gun(SceneObject parent, string name, Vector3 at, Vector3 muzzle, BestiaryGun spec, SharedParts parts)
    {
        var world = parent.World;
        var obj = TemplateParts.Empty(parent, name, at);
        var weapon = obj.Add<WeaponController>();
        weapon.weaponName = name;
        SpatialSource(obj, 3f, 80f);
        weapon.weaponRoot = TemplateParts.Empty(obj, "Gun Root", Vector3.Zero);
        weapon.weaponMuzzle = TemplateParts.Empty(weapon.weaponRoot, "Muzzle", muzzle).Transform;
        weapon.shootType = WeaponShootType.Automatic;
        weapon.shootSFX = spec.Shot;
        weapon.delayBetweenShots = spec.Delay;
        weapon.bulletSpreadAngle = spec.Spread;
        weapon.maxAmmo = spec.Ammo;
        weapon.ammoReloadRate = spec.ReloadRate;
        weapon.ammoReloadDelay = spec.ReloadDelay;
        weapon.muzzleFlashPrefab = ShooterEffects.MuzzleFlash(world, spec.Kind + " Flash", spec.Glow, spec.FlashSize, LayerTable.Default);
        var projectile = Arsenal.Bolt(world, spec.Kind + " Shot", spec.Glow, spec.Speed, spec.Damage, gravity: 0f,
            ShooterEffects.ImpactBurst(world, spec.Kind + " Impact", spec.Glow, spec.ImpactSize), parts.Impact);
        // Fatter than the player's bolts, so the shots can be seen and dodged.
        if (projectile.Transform.FindChild("Streak") is { } streak) streak.LocalScale *= spec.Thickness;
        weapon.projectilePrefab = projectile;
        return weapon;
    }

    /// <summary>A sound source on <paramref name="obj"/> heard in the world, full up to <paramref name="near"/> and fading out by <paramref name="far"/>.</summary>
    private static AudioSource SpatialSource(SceneObject obj, float near, float far)
    {
        var source = obj.Add<AudioSource>();
        source.AutoPlay = false;
        source.SpatialBlend = 1f;
        source.MinDistance = near;
        source.MaxDistance = far;
        return source;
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
}
