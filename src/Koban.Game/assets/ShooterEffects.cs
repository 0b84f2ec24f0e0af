using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;

namespace Koban.Game.Assets;

/// <summary>Templates of the shooter's effects: muzzle flashes, impact bursts, the explosion and the charge particles.</summary>
public static class ShooterEffects
{
    /// <summary>How long a flash stays lit, seconds.</summary>
    public const float FlashLife = 0.06f;

    /// <summary>A star of glowing blades and a spray of sparks along +z, on <paramref name="layer"/>.</summary>
    public static SceneObject MuzzleFlash(World world, string name, Color glow, float size, int layer)
    {
        var t = world.CreateTemplate(name);
        var material = Materials.Glowing(glow * 0.5f, glow, name);
        TemplateParts.Shape(t, "Blade A", PrimitiveShape.Cube, material, new Vector3(0f, 0f, 0.5f * size), new Vector3(0.25f, 0.05f, 1f) * size, new Vector3(0f, 0f, 45f));
        TemplateParts.Shape(t, "Blade B", PrimitiveShape.Cube, material, new Vector3(0f, 0f, 0.5f * size), new Vector3(0.25f, 0.05f, 1f) * size, new Vector3(0f, 0f, -45f));
        TemplateParts.Shape(t, "Core", PrimitiveShape.Sphere, material, Vector3.Zero, new Vector3(0.35f * size));
        var sparks = TemplateParts.Empty(t, "Sparks", Vector3.Zero);
        Burst(sparks, glow, 0.12f, 6f * size, 20f, 0.02f * size + 0.01f, 120f);
        // The visible flash lasts a blink; the weapon removes the object after its own delay.
        foreach (var child in t.Transform.Children)
            if (child.SceneObject.Get<MeshRenderer>() is not null) child.SceneObject.Add<TimedSelfDestruct>().lifeTime = FlashLife;
        t.SetSubtreeLayer(layer);
        return t;
    }

    /// <summary>Sparks thrown back from a hit along +z, with a short glow.</summary>
    public static SceneObject ImpactBurst(World world, string name, Color glow, float size)
    {
        var t = world.CreateTemplate(name);
        Burst(t, glow, 0.1f, 5f * size, 55f, 0.06f * size, 300f);
        var flash = TemplateParts.Shape(t, "Glow", PrimitiveShape.Sphere, Materials.Glowing(glow * 0.4f, glow, name), Vector3.Zero, new Vector3(0.25f * size));
        flash.Add<TimedSelfDestruct>().lifeTime = 0.08f;
        return t;
    }

    /// <summary>A fireball of <paramref name="radius"/> with smoke and sparks.</summary>
    public static SceneObject Explosion(World world, float radius)
    {
        var t = world.CreateTemplate("Explosion");
        var fire = new Material("Fireball")
        {
            Color = Palette.Orange.WithAlpha(0.55f),
            EmissionColor = new Color(1.2f, 0.35f, 0.05f),
            RenderMode = MaterialRenderMode.Transparent,
        };
        var ball = TemplateParts.Shape(t, "Fireball", PrimitiveShape.Sphere, fire, Vector3.Zero, new Vector3(radius * 0.8f));
        ball.Add<TimedSelfDestruct>().lifeTime = 0.25f;
        var core = TemplateParts.Shape(t, "Core", PrimitiveShape.Sphere, Materials.Glowing(Palette.Yellow, new Color(1.8f, 1.5f, 0.6f), "Core"), Vector3.Zero, new Vector3(radius * 0.4f));
        core.Add<TimedSelfDestruct>().lifeTime = 0.3f;
        Burst(t, Palette.Orange, 0.15f, 9f, 80f, 0.25f, 400f);
        var smoke = TemplateParts.Empty(t, "Smoke", Vector3.Zero).Add<ParticleSystem>();
        smoke.Looping = false;
        smoke.Duration = 0.3f;
        smoke.StartLifetime = 1.6f;
        smoke.StartSpeed = 2.5f;
        smoke.StartSize = 0.9f;
        smoke.StartColor = Palette.DarkGray.WithAlpha(0.8f);
        smoke.ConeAngle = 80f;
        smoke.GravityModifier = -0.1f;
        smoke.Emission.RateOverTime = 120f;
        smoke.SimulationSpace = ParticleSimulationSpace.World;
        return t;
    }

    /// <summary>Particles orbiting about the charge weapon's barrel; their orbital speed follows the charge.</summary>
    public static SceneObject DiskOrbit(World world, Color color, int layer)
    {
        var t = world.CreateTemplate("Charge Orbit");
        var p = t.Add<ParticleSystem>();
        p.StartLifetime = 0.6f;
        p.StartSpeed = 0f;
        p.StartSize = 0.03f;
        p.StartColor = color;
        p.EmitRadius = 0.08f;
        p.Emission.RateOverTime = 60f;
        p.VelocityOverLifetime.Enabled = true;
        t.SetSubtreeLayer(layer);
        return t;
    }

    private static void Burst(SceneObject on, Color color, float duration, float speed, float cone, float size, float rate)
    {
        var p = on.Add<ParticleSystem>();
        // Particles take a plain colour: the glow's hue at full strength.
        var peak = MathF.Max(1f, MathF.Max(color.R, MathF.Max(color.G, color.B)));
        color = new Color(color.R / peak, color.G / peak, color.B / peak, color.A);
        p.Looping = false;
        p.Duration = duration;
        p.StartLifetime = 0.35f;
        p.StartSpeed = speed;
        p.StartSize = size;
        p.StartColor = color;
        p.ConeAngle = cone;
        p.GravityModifier = 0.5f;
        p.Emission.RateOverTime = rate;
        p.SimulationSpace = ParticleSimulationSpace.World;
    }
}
