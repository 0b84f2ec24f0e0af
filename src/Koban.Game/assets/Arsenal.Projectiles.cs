using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;

namespace Koban.Game.Assets;

public sealed partial class Arsenal
{
    /// <summary>How far the player's shots travel before they fly on the camera's line of sight, world units.</summary>
    private const float CorrectionDistance = 6f;

    /// <summary>
    /// A glowing streak that hits one target; with a <paramref name="tracer"/> length the streak stretches back along
    /// the flight up to it (and is <paramref name="width"/> thick), so the round reads as a tracer line.
    /// </summary>
    internal static ProjectileBase Bolt(World world, string name, Color glow, float speed, float damage, float gravity, SceneObject impact, AudioClip impactSound,
        float tracer = 0f, float width = 0.05f)
    {
        var t = world.CreateTemplate(name);
        var projectileBase = t.Add<ProjectileBase>();
        var p = t.Add<ProjectileStandard>();
        p.root = t.Transform;
        p.tip = TemplateParts.Empty(t, "Tip", new Vector3(0f, 0f, 0.25f)).Transform;
        p.radius = 0.02f;
        p.speed = speed;
        p.damage = damage;
        p.gravityDownAcceleration = gravity;
        p.maxLifeTime = 3f;
        p.trajectoryCorrectionDistance = CorrectionDistance;
        p.impactVFX = impact;
        p.impactVFXLifetime = 1f;
        p.impactSFXClip = impactSound;
        // A streak trailing behind the tip, long enough to follow in flight.
        var streak = TemplateParts.Shape(t, "Streak", PrimitiveShape.Capsule, Materials.Glowing(glow * 0.5f, glow, name), new Vector3(0f, 0f, -0.2f),
            new Vector3(width, 0.35f, width), new Vector3(90f, 0f, 0f));
        if (tracer > 0f)
        {
            var trail = t.Add<ProjectileTracer>();
            trail.streak = streak.Transform;
            trail.maxLength = tracer;
        }
        return projectileBase;
    }

    /// <summary>The launcher's shell: its speed, drop, damage and size follow the charge; it bursts over an area.</summary>
    private static ProjectileBase Shell(World world, Sounds sounds)
    {
        var t = world.CreateTemplate("Launcher Shell");
        var projectileBase = t.Add<ProjectileBase>();
        // Set before the flight reads its speed: it subscribes to the shot first.
        var charge = t.Add<ProjectileChargeParameters>();
        charge.damage = new MinMaxFloat { min = 25f, max = 90f };
        charge.radius = new MinMaxFloat { min = 0.1f, max = 0.2f };
        charge.speed = new MinMaxFloat { min = 18f, max = 40f };
        charge.gravityDownAcceleration = new MinMaxFloat { min = 14f, max = 4f };
        charge.areaOfEffectDistance = new MinMaxFloat { min = 3f, max = 5f };
        var p = t.Add<ProjectileStandard>();
        p.root = t.Transform;
        p.tip = TemplateParts.Empty(t, "Tip", new Vector3(0f, 0f, 0.2f)).Transform;
        p.maxLifeTime = 6f;
        p.trajectoryCorrectionDistance = CorrectionDistance;
        p.impactVFX = ShooterEffects.Explosion(world, 4f);
        p.impactVFXLifetime = 2.5f;
        p.impactVFXSpawnOffset = 0.3f;
        p.impactSFXClip = sounds.Explosion;
        var area = t.Add<DamageArea>();
        area.areaOfEffectDistance = 5f;
        area.damageRatioOverDistance = Curve.Linear(0f, 1f, 1f, 0.3f);
        p.areaOfDamage = area;
        var body = TemplateParts.Shape(t, "Body", PrimitiveShape.Sphere, Materials.Glowing(Palette.Green, new Color(0.3f, 1.6f, 0.4f), "Shell"),
            Vector3.Zero, new Vector3(0.2f));
        var effects = t.Add<ChargedProjectileEffectsHandler>();
        effects.chargingObject = body;
        effects.scale = new MinMaxVector3 { min = new Vector3(0.15f), max = new Vector3(0.35f) };
        effects.color = new MinMaxColor { min = Palette.Yellow, max = Palette.Green };
        return projectileBase;
    }
}
