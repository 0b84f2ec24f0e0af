using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;

namespace Koban.Game.Assets;

public sealed partial class Bestiary
{
    /// <summary>Height of the turret's pivot above its foot.</summary>
    public const float PivotHeight = 1.25f;

    /// <summary>
    /// What sets a kind of turret apart: its look (<paramref name="Armour"/>, the glowing <paramref name="Trim"/>, every part
    /// <paramref name="Size"/> times the turret's), its hit points, the factor its armour leaves of direct hits (area damage
    /// passes in full), its sight and reach, and its gun.
    /// </summary>
    private readonly record struct TurretKind(string Name, Color Armour, Color Trim, float Size, float Health, float ArmourFactor, float Range,
        BestiaryGun Gun, bool Shields, float Burst = 0f);

    /// <summary>The rust-red turret: no wall, floor or rampart of the levels shares its colour, so it reads as an enemy from afar.</summary>
    private static EnemyController MakeTurret(World world, SharedParts parts) => MakeTurret(world, parts, new TurretKind("Turret",
        new Color(0.72f, 0.26f, 0.14f), new Color(0.5f, 0.4f, 0f), Size: 1f, Health: 260f, ArmourFactor: 1f, Range: 24f,
        new BestiaryGun("Turret", EnemySounds.TurretShot(), Palette.GlowOrange, Delay: 0.15f, Spread: 2.5f, Ammo: 12f, ReloadRate: 5f,
            ReloadDelay: 1f, Speed: 60f, Damage: 3f, Thickness: 2f, FlashSize: 0.4f, ImpactSize: 0.8f), Shields: false));

    /// <summary>Height of the bastion's pivot above its foot.</summary>
    public const float BastionPivotHeight = PivotHeight * BastionSize;

    /// <summary>Share of a direct hit the bastion's armour lets through; a launcher shell's blast passes in full.</summary>
    public const float BastionArmourFactor = 0.1f;

    private const float BastionSize = 1.7f;

    /// <summary>
    /// The heavy turret: half again as big, violet-black armour with magenta trim and a shield plate on each side of the head,
    /// 160 hit points behind armour that lets through a tenth of a direct hit, and a slow cannon of heavy magenta rounds that
    /// burst where they strike, so a miss at the feet still tells.
    /// </summary>
    private static EnemyController MakeBastion(World world, SharedParts parts) => MakeTurret(world, parts, new TurretKind("Bastion",
        new Color(0.26f, 0.18f, 0.36f), new Color(1.5f, 0.2f, 1.1f), BastionSize, Health: 160f, BastionArmourFactor, Range: 28f,
        new BestiaryGun("Bastion", EnemySounds.TurretShot(), new Color(1.8f, 0.25f, 1.4f), Delay: 0.4f, Spread: 1.5f, Ammo: 6f, ReloadRate: 3f,
            ReloadDelay: 1.2f, Speed: 42f, Damage: 4f, Thickness: 3.5f, FlashSize: 0.7f, ImpactSize: 1.4f), Shields: true, Burst: 0f));

    /// <summary>
    /// A squat armoured base with a head on a pivot: an eye in front, twin barrels below it, a sensor fin on top. Idle,
    /// the head sweeps slowly from side to side; when active the pivot follows its aim.
    /// </summary>
    private static EnemyController MakeTurret(World world, SharedParts parts, TurretKind kind)
    {
        var t = world.CreateTemplate(kind.Name);
        var s = kind.Size;
        var armour = Materials.Lit(kind.Armour, kind.Name + " Armour");
        var dark = Materials.Lit(Palette.DarkGray, kind.Name + " Dark");
        var eye = Materials.Glowing(Palette.Black, SharedParts.DefaultEye, kind.Name + " Eye");
        var stripe = Materials.Glowing(Palette.Yellow, kind.Trim, kind.Name + " Stripe");

        var foot = TemplateParts.Shape(t, "Base", PrimitiveShape.Cylinder, armour, new Vector3(0f, 0.45f, 0f) * s, new Vector3(1.3f, 0.45f, 1.3f) * s);
        TemplateParts.Shape(t, "Base Ring", PrimitiveShape.Cylinder, stripe, new Vector3(0f, 0.75f, 0f) * s, new Vector3(1.34f, 0.05f, 1.34f) * s);
        TemplateParts.Shape(t, "Neck", PrimitiveShape.Cylinder, dark, new Vector3(0f, 1f, 0f) * s, new Vector3(0.5f, 0.2f, 0.5f) * s);
        var hull = foot.Add<CapsuleCollider>();
        hull.Radius = 0.5f * s;
        hull.Height = 4f * s;
        hull.Center = new Vector3(0f, 0.9f, 0f) * s;
        foot.Add<Damageable>().damageMultiplier = kind.ArmourFactor;

        var pivotHeight = PivotHeight * s;
        var pivot = TemplateParts.Empty(t, PivotPart, new Vector3(0f, pivotHeight, 0f));
        var head = TemplateParts.Shape(pivot, "Head", PrimitiveShape.Cube, armour, new Vector3(0f, 0.1f, 0f) * s, new Vector3(0.9f, 0.55f, 0.9f) * s);
        head.Add<BoxCollider>();
        head.Add<Damageable>().damageMultiplier = kind.ArmourFactor;
        TemplateParts.Shape(pivot, "Visor", PrimitiveShape.Cube, dark, new Vector3(0f, 0.2f, 0.46f) * s, new Vector3(0.6f, 0.18f, 0.04f) * s);
        TemplateParts.Shape(pivot, "Eye", PrimitiveShape.Sphere, eye, new Vector3(0f, 0.2f, 0.47f) * s, new Vector3(0.16f, 0.12f, 0.08f) * s);
        TemplateParts.Shape(pivot, "Sensor Fin", PrimitiveShape.Cube, stripe, new Vector3(0f, 0.45f, -0.15f) * s, new Vector3(0.05f, 0.2f, 0.4f) * s);
        if (kind.Shields)
            foreach (var x in new[] { -0.56f, 0.56f })
            {
                // Slabs either side of the head, trimmed in the glow: the bastion's outline from any side.
                var plate = TemplateParts.Shape(pivot, "Shield Plate", PrimitiveShape.Cube, armour, new Vector3(x, 0.05f, 0.1f) * s, new Vector3(0.14f, 0.85f, 0.8f) * s);
                plate.Add<BoxCollider>();
                plate.Add<Damageable>().damageMultiplier = kind.ArmourFactor;
                TemplateParts.Shape(pivot, "Shield Trim", PrimitiveShape.Cube, stripe, new Vector3(x * 1.14f, 0.05f, 0.1f) * s, new Vector3(0.03f, 0.7f, 0.6f) * s);
            }

        var eyePoint = TemplateParts.Empty(pivot, "Eye Point", new Vector3(0f, 0.2f, 0.55f) * s).Transform;
        var deathPoint = TemplateParts.Empty(t, "Death Point", new Vector3(0f, pivotHeight, 0f)).Transform;
        var controller = Controller(t, parts, armour, eye, kind.Health, new Vector3(0f, pivotHeight, 0f), eyePoint, deathPoint);
        controller.deathDuration = 0f;
        controller.dropRate = 0f;
        var detection = t.Get<DetectionModule>()!;
        detection.detectionRange = kind.Range;
        detection.attackRange = kind.Range;

        var gun = Gun(pivot, "Twin Cannon", new Vector3(0f, -0.1f, 0.4f) * s, new Vector3(0f, 0f, 0.6f) * s, kind.Gun, parts);
        if (kind.Burst > 0f)
        {
            var round = gun.projectilePrefab!.SceneObject;
            var area = round.Add<DamageArea>();
            area.areaOfEffectDistance = kind.Burst;
            area.damageRatioOverDistance = Curve.Linear(0f, 1f, 1f, 0.3f);
            round.Get<ProjectileStandard>()!.areaOfDamage = area;
        }
        foreach (var x in new[] { -0.14f, 0.14f })
            TemplateParts.Shape(gun.weaponRoot!, "Barrel", PrimitiveShape.Cylinder, dark, new Vector3(x, 0f, 0.3f) * s, new Vector3(0.09f, 0.3f, 0.09f) * s,
                new Vector3(90f, 0f, 0f));

        var turret = t.Add<EnemyTurret>();
        turret.turretPivot = pivot.Transform;
        // On the cannon's line, behind it: the turret fires from the cannon at a point a unit down its aim from here, so the
        // aim point must lie behind the cannon on the line it fires along (at the pivot's centre the shots flew high).
        turret.turretAimPoint = TemplateParts.Empty(pivot, "Turret Aim Point", new Vector3(0f, -0.1f, 0f) * s).Transform;
        turret.onDetectSFX = parts.Detection;
        turret.onDetectVFX = [Alarm(t, new Vector3(0f, pivotHeight + 0.7f * s, 0f))];
        turret.randomHitSparks =
        [
            Sparks(pivot, "Hit Sparks A", new Vector3(0.3f, 0.35f, 0.3f) * s, new Vector3(-40f, 30f, 0f), Palette.Yellow),
            Sparks(pivot, "Hit Sparks B", new Vector3(-0.3f, 0.35f, 0.3f) * s, new Vector3(-40f, -30f, 0f), Palette.Orange),
        ];
        var animator = t.Add<Animator>();
        animator.Controller = TurretAnimation(s);
        turret.animator = animator;
        detection.animator = animator;
        return controller;
    }

    /// <summary>"Idle" sweeps the pivot ±50° every 6 s; "IsActive" leaves the pivot to the aim; "OnDamaged" shakes the head.</summary>
    private static AnimatorController TurretAnimation(float size)
    {
        var c = new AnimatorController("Turret");
        c.AddParameter("IsActive", AnimatorParameterType.Bool);
        c.AddParameter("OnDamaged", AnimatorParameterType.Trigger);
        // Set by the detection module on every attack; the turret shows its fire through the cannon flashes.
        c.AddParameter("Attack", AnimatorParameterType.Trigger);
        c.AddState("Idle", pose =>
        {
            pose.SetLocalEulerAngles(PivotPart, new Vector3(8f, 50f * MathF.Sin(pose.Time * MathF.Tau / 6f), 0f));
            pose.SetLocalPosition(PivotPart + "/Head", new Vector3(0f, 0.1f * size, 0f));
        }, 6f);
        c.AddState("Active", pose => pose.SetLocalPosition(PivotPart + "/Head", new Vector3(0f, 0.1f * size, 0f)), 1f);
        c.AddState("Hit", pose =>
        {
            var k = 1f - pose.NormalizedTime;
            pose.SetLocalPosition(PivotPart + "/Head", new Vector3(0.06f * k * MathF.Sin(pose.NormalizedTime * 50f), 0.1f, -0.05f * k) * size);
        }, 0.25f);
        c.AddTransition("Idle", "Active").When("IsActive", AnimatorConditionMode.If);
        c.AddTransition("Active", "Idle", 0.3f).When("IsActive", AnimatorConditionMode.IfNot);
        c.AddAnyStateTransition("Hit").When("OnDamaged", AnimatorConditionMode.If);
        c.AddTransition("Hit", "Active", 0.05f, 1f).When("IsActive", AnimatorConditionMode.If);
        c.AddTransition("Hit", "Idle", 0.05f, 1f).When("IsActive", AnimatorConditionMode.IfNot);
        return c;
    }
}
