using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;

namespace Koban.Game.Assets;

/// <summary>
/// The pickup templates, made once per world: health packs, the jetpack, a weapon on display for each weapon of the
/// arsenal and the objective item. Each floats over its spot, spins and is taken by walking into it.
/// </summary>
public sealed class Pickups
{
    /// <summary>Hit points a health pack restores.</summary>
    public const float HealAmount = 40f;

    private readonly Dictionary<WeaponController, SceneObject> m_WeaponPickups = [];
    private readonly World m_World;
    private readonly AudioClip m_Sound = HudSounds.Pickup();
    private readonly SceneObject m_Sparkle;

    private Pickups(World world)
    {
        m_World = world;
        m_Sparkle = ShooterEffects.ImpactBurst(world, "Pickup Sparkle", new Color(1.2f, 1.6f, 0.6f), 0.8f);
        HealthPack = MakeHealthPack();
        Jetpack = MakeJetpack();
        ObjectiveItem = MakeObjectiveItem();
    }

    public SceneObject HealthPack { get; }

    public SceneObject Jetpack { get; }

    /// <summary>The item an objective asks for: carries <see cref="Objective"/> and <see cref="ObjectivePickupItem"/>, its texts left to the level.</summary>
    public SceneObject ObjectiveItem { get; }

    /// <summary>The world's pickups, kept in its service registry.</summary>
    public static Pickups For(World world) => WorldAssets.For(world, w => new Pickups(w));

    /// <summary>A pickup that gives <paramref name="weapon"/>, showing its model.</summary>
    public SceneObject Weapon(WeaponController weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        if (m_WeaponPickups.TryGetValue(weapon, out var found)) return found;
        var t = Base("Weapon Pickup " + weapon.weaponName, 0.6f);
        var model = TemplateParts.Empty(t, "Model", new Vector3(0f, 0.55f, 0f));
        model.Transform.LocalScale = new Vector3(2f);
        // Only the look is copied: the weapon's parts as drawn, none of its behaviour.
        CopyLook(weapon.Transform, model);
        Pedestal(t, Palette.Blue);
        t.Add<WeaponPickup>().weaponPrefab = weapon;
        m_WeaponPickups[weapon] = t;
        return t;
    }

    /// <summary>Copies the drawn parts below <paramref name="from"/> (meshes, materials, local placements) under <paramref name="to"/>.</summary>
    private static void CopyLook(Transform from, SceneObject to)
    {
        foreach (var child in from.Children)
        {
            var part = TemplateParts.Empty(to, child.SceneObject.Name, child.LocalPosition);
            part.Transform.LocalRotation = child.LocalRotation;
            part.Transform.LocalScale = child.LocalScale;
            if (child.SceneObject.Get<MeshRenderer>() is { Mesh: { } mesh } renderer)
                Primitives.AddRenderer(part, mesh, renderer.SharedMaterial!).SharedMaterials = [.. renderer.SharedMaterials];
            CopyLook(child, part);
        }
    }

    private SceneObject MakeHealthPack()
    {
        var t = Base("Health Pickup", 0.5f);
        var model = TemplateParts.Empty(t, "Model", new Vector3(0f, 0.45f, 0f));
        TemplateParts.Shape(model, "Box", PrimitiveShape.Cube, Materials.Lit(Palette.White, "Health Pack"), Vector3.Zero, new Vector3(0.55f, 0.4f, 0.55f));
        var cross = Materials.Glowing(Palette.Green, new Color(0.2f, 1.2f, 0.3f), "Health Cross");
        TemplateParts.Shape(model, "Cross Bar", PrimitiveShape.Cube, cross, new Vector3(0f, 0.21f, 0f), new Vector3(0.4f, 0.03f, 0.13f));
        TemplateParts.Shape(model, "Cross Post", PrimitiveShape.Cube, cross, new Vector3(0f, 0.21f, 0f), new Vector3(0.13f, 0.03f, 0.4f));
        Pedestal(t, Palette.Green);
        t.Add<HealthPickup>().healAmount = HealAmount;
        return t;
    }

    private SceneObject MakeJetpack()
    {
        var t = Base("Jetpack Pickup", 0.7f);
        var model = TemplateParts.Empty(t, "Model", new Vector3(0f, 0.6f, 0f));
        var metal = Materials.Lit(Palette.Gray, "Jetpack Metal");
        var flame = Materials.Glowing(Palette.Orange, new Color(1.6f, 0.6f, 0.1f), "Jetpack Flame");
        TemplateParts.Shape(model, "Left Tank", PrimitiveShape.Cylinder, metal, new Vector3(-0.17f, 0f, 0f), new Vector3(0.28f, 0.36f, 0.28f));
        TemplateParts.Shape(model, "Right Tank", PrimitiveShape.Cylinder, metal, new Vector3(0.17f, 0f, 0f), new Vector3(0.28f, 0.36f, 0.28f));
        TemplateParts.Shape(model, "Left Nozzle", PrimitiveShape.Cube, flame, new Vector3(-0.17f, -0.42f, 0f), new Vector3(0.14f, 0.1f, 0.14f));
        TemplateParts.Shape(model, "Right Nozzle", PrimitiveShape.Cube, flame, new Vector3(0.17f, -0.42f, 0f), new Vector3(0.14f, 0.1f, 0.14f));
        Pedestal(t, Palette.Orange);
        t.Add<JetpackPickup>();
        return t;
    }

    private SceneObject MakeObjectiveItem()
    {
        var t = Base("Objective Item", 0.6f);
        var model = TemplateParts.Empty(t, "Model", new Vector3(0f, 0.55f, 0f));
        var gold = Materials.Glowing(Palette.Gold, new Color(1.4f, 1.0f, 0.2f), "Objective Gold");
        TemplateParts.Shape(model, "Core", PrimitiveShape.Cube, gold, Vector3.Zero, new Vector3(0.42f), new Vector3(45f, 0f, 45f));
        TemplateParts.Shape(model, "Halo", PrimitiveShape.Sphere, Materials.Transparent(new Color(1f, 0.85f, 0.3f, 0.25f), "Objective Halo"), Vector3.Zero, new Vector3(0.9f));
        Pedestal(t, Palette.Gold);
        Beacon(t, new Color(1f, 0.85f, 0.3f, 0.3f), "Objective Beacon");
        t.Add<Objective>();
        t.Add<ObjectivePickupItem>();
        return t;
    }

    /// <summary>A pickup's shared parts: a kinematic body, a trigger sphere of <paramref name="radius"/> and the floating, spinning <see cref="Pickup"/>.</summary>
    private SceneObject Base(string name, float radius)
    {
        var t = m_World.CreateTemplate(name);
        t.Add<KinematicBody>();
        var trigger = t.Add<SphereCollider>();
        trigger.Radius = radius;
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        trigger.IsTrigger = true;
        var pickup = t.Add<Pickup>();
        pickup.bobbingAmount = 0.3f;
        pickup.verticalBobFrequency = 2f;
        pickup.rotatingSpeed = 90f;
        pickup.pickupSFX = m_Sound;
        pickup.pickupVFXPrefab = m_Sparkle;
        return t;
    }

    /// <summary>A tall see-through column of light over <paramref name="parent"/>'s spot, seen over walls and cover.</summary>
    public static void Beacon(SceneObject parent, Color color, string name) =>
        TemplateParts.Shape(parent, name, PrimitiveShape.Cylinder, Materials.Transparent(color, name), new Vector3(0f, BeaconHeight * 0.5f, 0f),
            new Vector3(0.6f, BeaconHeight * 0.5f, 0.6f));

    /// <summary>How high a <see cref="Beacon"/> rises, world units.</summary>
    public const float BeaconHeight = 14f;

    /// <summary>A glowing ring under a pickup, so it is seen from afar.</summary>
    private static void Pedestal(SceneObject t, Color glow) =>
        TemplateParts.Shape(t, "Ring", PrimitiveShape.Cylinder, Materials.Glowing(glow, glow * 0.8f, "Pickup Ring"), new Vector3(0f, 0.05f, 0f), new Vector3(0.9f, 0.02f, 0.9f));
}
