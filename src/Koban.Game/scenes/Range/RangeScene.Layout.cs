using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

public sealed partial class RangeScene
{
    /// <summary>x of the floor's left edge; beyond it is the void.</summary>
    public const float EdgeX = -25f;

    /// <summary>Where the course's pieces stand (world positions of their reference points).</summary>
    public static readonly Vector3 Ramp30Foot = new(17f, 0f, 10f);
    public static readonly Vector3 Ramp50Foot = new(23f, 0f, 10f);
    public static readonly Vector3 LowStep = new(29f, 0.3f, 11.5f);
    public static readonly Vector3 HighStep = new(29f, 0.6f, 17.5f);

    /// <summary>The middle of the tunnel's floor; its ceiling is 1.2 units above it.</summary>
    public static readonly Vector3 TunnelCentre = new(36f, 0f, 14f);

    public const float TunnelCeiling = 1.2f;

    /// <summary>The middle of the tower's top, 15 units up; the stairs climb to it along +z from z = 33.</summary>
    public static readonly Vector3 TowerTop = new(29f, 15f, 63f);

    public static readonly Vector3 StairsFoot = new(27.5f, 0f, 33f);

    /// <summary>The middle of the high ledge's top, 6 units up.</summary>
    public static readonly Vector3 LedgeTop = new(41f, 6f, 35f);

    private static void BuildLayout(Scene scene)
    {
        var floor = Materials.Lit(Color.FromHex("#9A9A92"), "Floor");
        var stripe = Materials.Lit(Palette.White, "Stripe");
        var warning = Materials.Glowing(Palette.Red, Palette.GlowRed * 0.3f, "Warning");
        var course = Materials.Lit(Palette.Sand, "Course");
        var stone = Materials.Lit(Palette.DarkGray, "Stone");
        var wood = Materials.Lit(Palette.Wood, "Wood");
        var blue = Materials.Lit(Palette.Blue, "Blue");

        // Floor top at y = 0, from the edge at x = −25 to x = 45, z from −62 (behind the gallery) to 80.
        Block(scene, "Floor", floor, new Vector3(10f, -0.5f, 9f), new Vector3(70f, 1f, 142f));
        for (var z = 10; z <= 70; z += 10)
            Decal(scene, $"Lane Mark {z}", stripe, new Vector3(0f, 0f, z), new Vector3(20f, 0.02f, 0.15f));
        Decal(scene, "Lane Left", stripe, new Vector3(-10f, 0f, 35f), new Vector3(0.15f, 0.02f, 70f));
        Decal(scene, "Lane Right", stripe, new Vector3(10f, 0f, 35f), new Vector3(0.15f, 0.02f, 70f));
        Decal(scene, "Edge Warning", warning, new Vector3(EdgeX + 0.4f, 0f, 9f), new Vector3(0.6f, 0.02f, 142f));
        Decal(scene, "Start", stripe, Vector3.Zero, new Vector3(1.2f, 0.02f, 1.2f));

        Ramp(scene, "Ramp 30", course, Ramp30Foot, 30f, 10f);
        Ramp(scene, "Ramp 50", course, Ramp50Foot, 50f, 7f);
        Block(scene, "Low Step", wood, LowStep - new Vector3(0f, 0.15f, 0f), new Vector3(4f, 0.3f, 3f));
        Block(scene, "High Step", wood, HighStep - new Vector3(0f, 0.3f, 0f), new Vector3(4f, 0.6f, 3f));

        // The tunnel: 3 wide inside, 12 long, the ceiling's underside 1.2 above the floor.
        Block(scene, "Tunnel Left Wall", stone, TunnelCentre + new Vector3(-1.75f, 1.25f, 0f), new Vector3(0.5f, 2.5f, 12f));
        Block(scene, "Tunnel Right Wall", stone, TunnelCentre + new Vector3(1.75f, 1.25f, 0f), new Vector3(0.5f, 2.5f, 12f));
        Block(scene, "Tunnel Ceiling", stone, TunnelCentre + new Vector3(0f, TunnelCeiling + 0.65f, 0f), new Vector3(4f, 1.3f, 12f));

        // The tower and its stairs: 60 steps of 0.25 rise and 0.45 run.
        Block(scene, "Tower", stone, new Vector3(TowerTop.X, TowerTop.Y * 0.5f, TowerTop.Z), new Vector3(6f, TowerTop.Y, 6f));
        const int steps = 60;
        for (var i = 0; i < steps; i++)
        {
            var top = 0.25f * (i + 1);
            Block(scene, $"Stair {i + 1}", i % 2 == 0 ? course : wood,
                new Vector3(StairsFoot.X, top * 0.5f, StairsFoot.Z + 0.45f * i + 0.225f), new Vector3(3f, top, 0.45f));
        }

        Block(scene, "Ledge", blue, new Vector3(LedgeTop.X, LedgeTop.Y * 0.5f, LedgeTop.Z), new Vector3(6f, LedgeTop.Y, 6f));
    }

    /// <summary>A ramp rising along +z from <paramref name="foot"/> at <paramref name="degrees"/>, with a platform at its top.</summary>
    private static void Ramp(Scene scene, string name, Material material, Vector3 foot, float degrees, float length)
    {
        const float thickness = 0.4f;
        var a = degrees * MathEx.Deg2Rad;
        var rise = length * MathF.Sin(a);
        var run = length * MathF.Cos(a);
        var surfaceMiddle = foot + new Vector3(0f, rise * 0.5f, run * 0.5f);
        var normal = new Vector3(0f, MathF.Cos(a), -MathF.Sin(a));
        Block(scene, name, material, surfaceMiddle - normal * (thickness * 0.5f), new Vector3(4f, thickness, length), new Vector3(-degrees, 0f, 0f));
        Block(scene, name + " Top", material, foot + new Vector3(0f, rise * 0.5f, run + 2f), new Vector3(4f, rise, 4f));
    }

    /// <summary>A solid box of level geometry: a lit cube with a collider.</summary>
    internal static SceneObject Block(Scene scene, string name, Material material, Vector3 centre, Vector3 size, Vector3? euler = null)
    {
        var obj = Primitives.Create(scene, PrimitiveShape.Cube, material, name, centre, size, euler);
        obj.Add<BoxCollider>();
        return obj;
    }

    /// <summary>A flat marking on the floor: drawn, never collided with.</summary>
    private static void Decal(Scene scene, string name, Material material, Vector3 at, Vector3 size)
    {
        var obj = Primitives.Create(scene, PrimitiveShape.Cube, material, name, at + new Vector3(0f, size.Y * 0.5f, 0f), size);
        obj.Get<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
    }

    private static void AddManagers(Scene scene)
    {
        // The range has no objectives; a death ends the level like any other, and the range starts over.
        var flow = ShooterManagers.Add(scene);
        flow.loseSceneName = SceneName;
        flow.winSceneName = SceneName;
    }
}
