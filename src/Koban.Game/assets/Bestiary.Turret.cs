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
    /// A squat armoured base with a head on a pivot: an eye in front, twin barrels below it, a sensor fin on top. Idle,
    /// the head sweeps slowly from side to side; when active the pivot follows its aim.
    /// </summary>
    private static EnemyController MakeTurret(World world, SharedParts parts)
    {
        var t = world.CreateTemplate("Turret");
        // Rust red: no wall, floor or rampart of the levels shares it, so a turret reads as an enemy from afar.
        var armour = Materials.Lit(new Color(0.72f, 0.26f, 0.14f), "Turret Armour");
        var dark = Materials.Lit(Palette.DarkGray, "Turret Dark");
        var eye = Materials.Glowing(Palette.Black, SharedParts.DefaultEye, "Turret Eye");
        var stripe = Materials.Glowing(Palette.Yellow, new Color(0.5f, 0.4f, 0f), "Turret Stripe");

        var foot = TemplateParts.Shape(t, "Base", PrimitiveShape.Cylinder, armour, new Vector3(0f, 0.45f, 0f), new Vector3(1.3f, 0.45f, 1.3f));
        TemplateParts.Shape(t, "Base Ring", PrimitiveShape.Cylinder, stripe, new Vector3(0f, 0.75f, 0f), new Vector3(1.34f, 0.05f, 1.34f));
        TemplateParts.Shape(t, "Neck", PrimitiveShape.Cylinder, dark, new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.2f, 0.5f));
        var hull = foot.Add<CapsuleCollider>();
        hull.Radius = 0.5f;
        hull.Height = 4f;
        hull.Center = new Vector3(0f, 0.9f, 0f);
        foot.Add<Damageable>();

        var pivot = TemplateParts.Empty(t, PivotPart, new Vector3(0f, PivotHeight, 0f));
        var head = TemplateParts.Shape(pivot, "Head", PrimitiveShape.Cube, armour, new Vector3(0f, 0.1f, 0f), new Vector3(0.9f, 0.55f, 0.9f));
        head.Add<BoxCollider>();
        head.Add<Damageable>();
        TemplateParts.Shape(pivot, "Visor", PrimitiveShape.Cube, dark, new Vector3(0f, 0.2f, 0.46f), new Vector3(0.6f, 0.18f, 0.04f));
        TemplateParts.Shape(pivot, "Eye", PrimitiveShape.Sphere, eye, new Vector3(0f, 0.2f, 0.47f), new Vector3(0.16f, 0.12f, 0.08f));
        TemplateParts.Shape(pivot, "Sensor Fin", PrimitiveShape.Cube, stripe, new Vector3(0f, 0.45f, -0.15f), new Vector3(0.05f, 0.2f, 0.4f));

        var eyePoint = TemplateParts.Empty(pivot, "Eye Point", new Vector3(0f, 0.2f, 0.55f)).Transform;
        var deathPoint = TemplateParts.Empty(t, "Death Point", new Vector3(0f, PivotHeight, 0f)).Transform;
        var controller = Controller(t, parts, armour, eye, 260f, new Vector3(0f, PivotHeight, 0f), eyePoint, deathPoint);
        controller.deathDuration = 0f;
        controller.dropRate = 0f;
        var detection = t.Get<DetectionModule>()!;
        detection.detectionRange = 24f;
        detection.attackRange = 24f;

        var gun = Gun(pivot, "Twin Cannon", new Vector3(0f, -0.1f, 0.4f), new Vector3(0f, 0f, 0.6f),
            new BestiaryGun("Turret", EnemySounds.TurretShot(), Palette.GlowOrange, Delay: 0.15f, Spread: 2.5f, Ammo: 12f, ReloadRate: 5f,
                ReloadDelay: 1f, Speed: 60f, Damage: 3f, Thickness: 2f, FlashSize: 0.4f, ImpactSize: 0.8f), parts);
        foreach (var x in new[] { -0.14f, 0.14f })
            TemplateParts.Shape(gun.weaponRoot!, "Barrel", PrimitiveShape.Cylinder, dark, new Vector3(x, 0f, 0.3f), new Vector3(0.09f, 0.3f, 0.09f),
                new Vector3(90f, 0f, 0f));

        var turret = t.Add<EnemyTurret>();
        turret.turretPivot = pivot.Transform;
        turret.turretAimPoint = TemplateParts.Empty(pivot, "Turret Aim Point", Vector3.Zero).Transform;
        turret.onDetectSFX = parts.Detection;
        turret.onDetectVFX = [Alarm(t, new Vector3(0f, PivotHeight + 0.7f, 0f))];
        turret.randomHitSparks =
        [
            Sparks(pivot, "Hit Sparks A", new Vector3(0.3f, 0.35f, 0.3f), new Vector3(-40f, 30f, 0f), Palette.Yellow),
            Sparks(pivot, "Hit Sparks B", new Vector3(-0.3f, 0.35f, 0.3f), new Vector3(-40f, -30f, 0f), Palette.Orange),
        ];
        var animator = t.Add<Animator>();
        animator.Controller = TurretAnimation();
        turret.animator = animator;
        detection.animator = animator;
        return controller;
    }

    /// <summary>"Idle" sweeps the pivot ±50° every 6 s; "IsActive" leaves the pivot to the aim; "OnDamaged" shakes the head.</summary>
    private static AnimatorController TurretAnimation()
    {
        var c = new AnimatorController("Turret");
        c.AddParameter("IsActive", AnimatorParameterType.Bool);
        c.AddParameter("OnDamaged", AnimatorParameterType.Trigger);
        // Set by the detection module on every attack; the turret shows its fire through the cannon flashes.
        c.AddParameter("Attack", AnimatorParameterType.Trigger);
        c.AddState("Idle", pose =>
        {
            pose.SetLocalEulerAngles(PivotPart, new Vector3(8f, 50f * MathF.Sin(pose.Time * MathF.Tau / 6f), 0f));
            pose.SetLocalPosition(PivotPart + "/Head", new Vector3(0f, 0.1f, 0f));
        }, 6f);
        c.AddState("Active", pose => pose.SetLocalPosition(PivotPart + "/Head", new Vector3(0f, 0.1f, 0f)), 1f);
        c.AddState("Hit", pose =>
        {
            var k = 1f - pose.NormalizedTime;
            pose.SetLocalPosition(PivotPart + "/Head", new Vector3(0.06f * k * MathF.Sin(pose.NormalizedTime * 50f), 0.1f, -0.05f * k));
        }, 0.25f);
        c.AddTransition("Idle", "Active").When("IsActive", AnimatorConditionMode.If);
        c.AddTransition("Active", "Idle", 0.3f).When("IsActive", AnimatorConditionMode.IfNot);
        c.AddAnyStateTransition("Hit").When("OnDamaged", AnimatorConditionMode.If);
        c.AddTransition("Hit", "Active", 0.05f, 1f).When("IsActive", AnimatorConditionMode.If);
        c.AddTransition("Hit", "Idle", 0.05f, 1f).When("IsActive", AnimatorConditionMode.IfNot);
        return c;
    }
}
