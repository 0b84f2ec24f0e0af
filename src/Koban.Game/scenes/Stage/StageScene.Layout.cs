using System.Numerics;
using Koban.Engine;
using Koban.Engine.Navigation;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

public sealed partial class StageScene
{
    /// <summary>The level's doorways (markers at the middle of each opening, on the floor), in the order a player meets them.</summary>
    public const string StartGate = "Start Gate";

    public const string RampFoot = "Rampart Ramp Foot";
    public const string HallSouthDoor = "Hall South Door";
    public const string HallNorthDoor = "Hall North Door";
    public const string MezzanineLanding = "Mezzanine Landing";

    /// <summary>The jetpack ledge's marks: the floor before its south face, where a flight up starts, and the middle of its top, where it lands.</summary>
    public const string LedgeFoot = "Jetpack Ledge Foot";

    public const string LedgeLanding = "Jetpack Ledge Top";

    /// <summary>The void's edge: the courtyard's floor ends at this x between <see cref="VoidSouthZ"/> and <see cref="VoidNorthZ"/>, with no wall.</summary>
    public const float VoidEdgeX = -22f;

    public const float VoidSouthZ = 30f;
    public const float VoidNorthZ = 60f;

    /// <summary>Heights of the rampart, the mezzanine and the jetpack ledge's tops.</summary>
    public const float RampartHeight = 4f;

    public const float MezzanineHeight = 4f;
    public const float LedgeHeight = 6f;

    /// <summary>The middle of the ledge's top.</summary>
    public static readonly Vector3 LedgeTop = new(16f, LedgeHeight, 136f);

    /// <summary>The areas' floors (x from, x to, z from, z to).</summary>
    public static readonly (string name, float x0, float x1, float z0, float z1)[] Areas =
    [
        ("Start Yard", -10f, 10f, -14f, 12f),
        ("Courtyard", -30f, 30f, 12f, 72f),
        ("Hall", -20f, 20f, 72f, 112f),
        ("Heights", -25f, 25f, 112f, 170f),
    ];

    private sealed class Look
    {
        public readonly Material Ground = Materials.Lit(new Color(0.46f, 0.48f, 0.44f), "Ground");
        public readonly Material Paving = Materials.Lit(Palette.Concrete, "Paving");
        public readonly Material HallFloor = Materials.Lit(new Color(0.38f, 0.36f, 0.34f), "Hall Floor");
        public readonly Material Wall = Materials.Lit(Palette.Stone, "Wall");
        public readonly Material HallWall = Materials.Lit(new Color(0.55f, 0.5f, 0.45f), "Hall Wall");
        public readonly Material Roof = Materials.Lit(new Color(0.3f, 0.3f, 0.34f), "Roof");
        public readonly Material Wood = Materials.Lit(Palette.Wood, "Crate");
        public readonly Material Steel = Materials.Lit(Palette.DarkGray, "Steel");
        public readonly Material Rampart = Materials.Lit(Palette.Sand, "Rampart");
        // Slate, not blue: the weapon pickups' blue rings must stand out on its top.
        public readonly Material Ledge = Materials.Lit(new Color(0.3f, 0.32f, 0.38f), "Ledge");
        public readonly Material Warning = Materials.Glowing(Palette.Red, Palette.GlowRed * 0.35f, "Warning");
        public readonly Material Stripe = Materials.Lit(Palette.White, "Stripe");
        public readonly Material Lamp = Materials.Glowing(Palette.Yellow, new Color(1.2f, 1f, 0.5f), "Lamp");
        public readonly Material Jet = Materials.Glowing(Palette.Orange, new Color(0.4f, 0.1f, 0f), "Jet Sign");
    }

    private static void BuildLayout(Scene scene)
    {
        var look = new Look();
        BuildStartYard(scene, look);
        BuildCourtyard(scene, look);
        BuildHall(scene, look);
        BuildHeights(scene, look);
        // One walkable surface over every area: agents use the first one, and a hoverbot may follow the player through the doors.
        var surface = scene.CreateObject("Level Walkable").Add<NavSurface>();
        surface.Settings = new NavBakeSettings
        {
            AgentRadius = 0.6f,
            CellSize = 0.4f,
            Area = Bounds.FromMinMax(new Vector3(Areas.Min(a => a.x0), -1f, Areas.Min(a => a.z0)), new Vector3(Areas.Max(a => a.x1), 7f, Areas.Max(a => a.z1))),
        };
    }

    private static void BuildStartYard(Scene scene, Look look)
    {
        Block(scene, "Start Yard Floor", look.Paving, new Vector3(0f, -0.5f, -1f), new Vector3(20f, 1f, 26f));
        Block(scene, "Start Yard South Wall", look.Wall, new Vector3(0f, 1.5f, -14f), new Vector3(20f, 3f, 0.6f));
        Block(scene, "Start Yard West Wall", look.Wall, new Vector3(-10f, 1.5f, -1f), new Vector3(0.6f, 3f, 26f));
        Block(scene, "Start Yard East Wall", look.Wall, new Vector3(10f, 1.5f, -1f), new Vector3(0.6f, 3f, 26f));
        // The gate to the courtyard: a 6-wide opening in the north wall.
        Block(scene, "Start Yard North Wall West", look.Wall, new Vector3(-6.5f, 1.5f, 12f), new Vector3(7f, 3f, 0.6f));
        Block(scene, "Start Yard North Wall East", look.Wall, new Vector3(6.5f, 1.5f, 12f), new Vector3(7f, 3f, 0.6f));
        Block(scene, "Start Gate Lintel", look.Steel, new Vector3(0f, 3.4f, 12f), new Vector3(6.4f, 0.8f, 0.8f));
        Marker(scene, StartGate, new Vector3(0f, 0f, 12f));
        Decal(scene, "Start Pad", look.Stripe, PlayerStart, new Vector3(1.6f, 0.02f, 1.6f));
        Block(scene, "Start Crate", look.Wood, new Vector3(-5f, 0.6f, -10f), new Vector3(1.2f, 1.2f, 1.2f));
    }

    private static void BuildCourtyard(Scene scene, Look look)
    {
        // The floor stops at the void's edge on the west between the two walls.
        Block(scene, "Courtyard Floor", look.Ground, new Vector3((VoidEdgeX + 30f) * 0.5f, -0.5f, 42f), new Vector3(30f - VoidEdgeX, 1f, 60f));
        Block(scene, "Courtyard Floor South", look.Ground, new Vector3(-26f, -0.5f, (12f + VoidSouthZ) * 0.5f), new Vector3(8f, 1f, VoidSouthZ - 12f));
        Block(scene, "Courtyard Floor North", look.Ground, new Vector3(-26f, -0.5f, (VoidNorthZ + 72f) * 0.5f), new Vector3(8f, 1f, 72f - VoidNorthZ));
        Decal(scene, "Void Warning", look.Warning, new Vector3(VoidEdgeX + 0.4f, 0f, (VoidSouthZ + VoidNorthZ) * 0.5f), new Vector3(0.6f, 0.02f, VoidNorthZ - VoidSouthZ));
        const float h = 5f;
        Block(scene, "Courtyard South Wall West", look.Wall, new Vector3(-20f, h * 0.5f, 12f), new Vector3(20f, h, 0.6f));
        Block(scene, "Courtyard South Wall East", look.Wall, new Vector3(20f, h * 0.5f, 12f), new Vector3(20f, h, 0.6f));
        Block(scene, "Courtyard West Wall South", look.Wall, new Vector3(-30f, h * 0.5f, (12f + VoidSouthZ) * 0.5f), new Vector3(0.6f, h, VoidSouthZ - 12f));
        Block(scene, "Courtyard West Wall North", look.Wall, new Vector3(-30f, h * 0.5f, (VoidNorthZ + 72f) * 0.5f), new Vector3(0.6f, h, 72f - VoidNorthZ));
        Block(scene, "Void South Rail", look.Steel, new Vector3(-26f, 0.5f, VoidSouthZ), new Vector3(8f, 1f, 0.3f));
        Block(scene, "Void North Rail", look.Steel, new Vector3(-26f, 0.5f, VoidNorthZ), new Vector3(8f, 1f, 0.3f));
        // Behind the rampart the wall stands higher, out of a jump's reach from its top.
        const float east = RampartHeight + 3f;
        Block(scene, "Courtyard East Wall", look.Wall, new Vector3(30f, east * 0.5f, 42f), new Vector3(0.6f, east, 60f));
        // The corners beside the hall, which is narrower than the courtyard.
        Block(scene, "Courtyard North Wall West", look.Wall, new Vector3(-25f, h * 0.5f, 72f), new Vector3(10f, h, 0.6f));
        Block(scene, "Courtyard North Wall East", look.Wall, new Vector3(25f, h * 0.5f, 72f), new Vector3(10f, h, 0.6f));

        // The rampart along the east wall, up a ramp from the south.
        Block(scene, "Rampart", look.Rampart, new Vector3(26f, RampartHeight * 0.5f, 47f), new Vector3(8f, RampartHeight, 34f));
        Ramp(scene, "Rampart Ramp", look.Rampart, new Vector3(26f, 0f, 16f), RampartHeight, 14f, 6f);
        Marker(scene, RampFoot, new Vector3(26f, 0f, 15f));

        // Cover across the yard.
        Block(scene, "Courtyard Crate 1", look.Wood, new Vector3(5f, 0.75f, 24f), new Vector3(1.5f, 1.5f, 1.5f));
        Block(scene, "Courtyard Crate 2", look.Wood, new Vector3(3f, 0.75f, 38f), new Vector3(1.5f, 1.5f, 1.5f), new Vector3(0f, 20f, 0f));
        Block(scene, "Courtyard Barrier 1", look.Steel, new Vector3(-12f, 0.6f, 44f), new Vector3(5f, 1.2f, 0.6f));
        Block(scene, "Courtyard Barrier 2", look.Steel, new Vector3(6f, 0.6f, 50f), new Vector3(5f, 1.2f, 0.6f));
        Block(scene, "Courtyard Crate 3", look.Wood, new Vector3(-4f, 0.75f, 62f), new Vector3(1.5f, 1.5f, 1.5f), new Vector3(0f, -15f, 0f));
        for (var i = 0; i < 4; i++)
            Lamp(scene, look, $"Courtyard Lamp {i + 1}", new Vector3(i % 2 == 0 ? -18f : 18f, 0f, 24f + 14f * i));
    }

    private static void BuildHall(Scene scene, Look look)
    {
        const float h = 9f;
        Block(scene, "Hall Floor", look.HallFloor, new Vector3(0f, -0.5f, 92f), new Vector3(40f, 1f, 40f));
        // The roof casts no shadow: the hall is lit as through skylights, its walls and shelves still shade.
        Block(scene, "Hall Roof", look.Roof, new Vector3(0f, h + 0.4f, 92f), new Vector3(41f, 0.8f, 41f)).Get<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        Block(scene, "Hall West Wall", look.HallWall, new Vector3(-20f, h * 0.5f, 92f), new Vector3(0.6f, h, 40f));
        Block(scene, "Hall East Wall", look.HallWall, new Vector3(20f, h * 0.5f, 92f), new Vector3(0.6f, h, 40f));
        foreach (var (name, z) in new[] { ("South", 72f), ("North", 112f) })
        {
            // A 6-wide, 4-high doorway in the middle of each end wall.
            Block(scene, $"Hall {name} Wall West", look.HallWall, new Vector3(-11.5f, h * 0.5f, z), new Vector3(17f, h, 0.6f));
            Block(scene, $"Hall {name} Wall East", look.HallWall, new Vector3(11.5f, h * 0.5f, z), new Vector3(17f, h, 0.6f));
            Block(scene, $"Hall {name} Wall Over Door", look.HallWall, new Vector3(0f, (4f + h) * 0.5f, z), new Vector3(6f, h - 4f, 0.6f));
        }
        Marker(scene, HallSouthDoor, new Vector3(0f, 0f, 72f));
        Marker(scene, HallNorthDoor, new Vector3(0f, 0f, 112f));

        // The gallery along the west wall, a raised floor up 16 steps from the south.
        Block(scene, "Mezzanine", look.Steel, new Vector3(-14f, MezzanineHeight * 0.5f, 101.5f), new Vector3(12f, MezzanineHeight, 19f));
        const int steps = 16;
        for (var i = 0; i < steps; i++)
        {
            var top = MezzanineHeight / steps * (i + 1);
            Block(scene, $"Hall Stair {i + 1}", i % 2 == 0 ? look.Wood : look.Steel, new Vector3(-10f, top * 0.5f, 84.8f + 0.45f * i + 0.225f), new Vector3(3f, top, 0.45f));
        }

        Marker(scene, MezzanineLanding, new Vector3(-10f, MezzanineHeight, 94f));

        Block(scene, "Hall Crate 1", look.Wood, new Vector3(6f, 0.75f, 80f), new Vector3(1.5f, 1.5f, 1.5f));
        Block(scene, "Hall Crate 2", look.Wood, new Vector3(7.6f, 0.75f, 80.4f), new Vector3(1.5f, 1.5f, 1.5f), new Vector3(0f, 25f, 0f));
        Block(scene, "Hall Crate 3", look.Wood, new Vector3(6.8f, 2.25f, 80.2f), new Vector3(1.5f, 1.5f, 1.5f), new Vector3(0f, 10f, 0f));
        Block(scene, "Hall Shelf 1", look.Steel, new Vector3(5f, 1.5f, 94f), new Vector3(0.8f, 3f, 8f));
        Block(scene, "Hall Shelf 2", look.Steel, new Vector3(-2f, 1.5f, 100f), new Vector3(6f, 3f, 0.8f));
        // Roof lamps: the hall is lit by the sky through its doors and the lamps' glow.
        for (var i = 0; i < 3; i++)
            Primitives.Create(scene, PrimitiveShape.Cube, look.Lamp, $"Hall Lamp {i + 1}", new Vector3(0f, h - 0.2f, 80f + 12f * i), new Vector3(1.6f, 0.2f, 1.6f));
    }

    private static void BuildHeights(Scene scene, Look look)
    {
        const float h = 4f;
        Block(scene, "Heights Floor", look.Ground, new Vector3(0f, -0.5f, 141f), new Vector3(50f, 1f, 58f));
        Block(scene, "Heights West Wall", look.Wall, new Vector3(-25f, h * 0.5f, 141f), new Vector3(0.6f, h, 58f));
        // Beside the jetpack ledge the east wall stands out of a jump's reach from the ledge's top, as the courtyard's does behind the rampart.
        const float byLedge = LedgeHeight + 3f;
        const float ledgeSouth = 126f, ledgeNorth = 146f;
        Block(scene, "Heights East Wall South", look.Wall, new Vector3(25f, h * 0.5f, (112f + ledgeSouth) * 0.5f), new Vector3(0.6f, h, ledgeSouth - 112f));
        Block(scene, "Heights East Wall By Ledge", look.Wall, new Vector3(25f, byLedge * 0.5f, (ledgeSouth + ledgeNorth) * 0.5f), new Vector3(0.6f, byLedge, ledgeNorth - ledgeSouth));
        Block(scene, "Heights East Wall North", look.Wall, new Vector3(25f, h * 0.5f, (ledgeNorth + 170f) * 0.5f), new Vector3(0.6f, h, 170f - ledgeNorth));
        Block(scene, "Heights North Wall", look.Wall, new Vector3(0f, h * 0.5f, 170f), new Vector3(50f, h, 0.6f));
        Block(scene, "Heights South Wall West", look.Wall, new Vector3(-22.5f, h * 0.5f, 112f), new Vector3(5f, h, 0.6f));
        Block(scene, "Heights South Wall East", look.Wall, new Vector3(22.5f, h * 0.5f, 112f), new Vector3(5f, h, 0.6f));
        Block(scene, "Jetpack Ledge", look.Ledge, new Vector3(LedgeTop.X, LedgeHeight * 0.5f, LedgeTop.Z), new Vector3(10f, LedgeHeight, 10f));
        // Signposted for the jetpack: glowing bands up its south face in the jetpack pickup's orange (and a column of light
        // over the launcher on its top), the glow kept low so the orange stays orange. Its top is out of a jump's reach and
        // well within a full gauge's climb.
        var face = LedgeTop.Z - 5f - 0.06f;
        foreach (var x in new[] { -3.5f, 3.5f })
            Primitives.Create(scene, PrimitiveShape.Cube, look.Jet, "Ledge Climb Band", new Vector3(LedgeTop.X + x, LedgeHeight * 0.5f, face), new Vector3(0.5f, LedgeHeight, 0.1f));
        Primitives.Create(scene, PrimitiveShape.Cube, look.Jet, "Ledge Lip", new Vector3(LedgeTop.X, LedgeHeight - 0.15f, face), new Vector3(10f, 0.3f, 0.1f));
        Marker(scene, LedgeFoot, new Vector3(LedgeTop.X, 0f, LedgeTop.Z - 6.5f));
        Marker(scene, LedgeLanding, LedgeTop);
        Block(scene, "Heights Rock 1", look.Wall, new Vector3(-12f, 1f, 132f), new Vector3(3f, 2f, 3f), new Vector3(0f, 30f, 0f));
        Block(scene, "Heights Rock 2", look.Wall, new Vector3(16f, 0.8f, 154f), new Vector3(2.5f, 1.6f, 2.5f), new Vector3(0f, 60f, 0f));
        Lamp(scene, look, "Heights Lamp 1", new Vector3(-6f, 0f, 162f));
        Lamp(scene, look, "Heights Lamp 2", new Vector3(6f, 0f, 162f));
    }

    /// <summary>A ramp of <paramref name="width"/> rising <paramref name="rise"/> over <paramref name="run"/> along +z from <paramref name="foot"/>.</summary>
    private static void Ramp(Scene scene, string name, Material material, Vector3 foot, float rise, float run, float width)
    {
        const float thickness = 0.4f;
        var length = MathF.Sqrt(rise * rise + run * run);
        var degrees = MathF.Atan2(rise, run) * MathEx.Rad2Deg;
        var a = degrees * MathEx.Deg2Rad;
        var normal = new Vector3(0f, MathF.Cos(a), -MathF.Sin(a));
        var surfaceMiddle = foot + new Vector3(0f, rise * 0.5f, run * 0.5f);
        Block(scene, name, material, surfaceMiddle - normal * (thickness * 0.5f), new Vector3(width, thickness, length), new Vector3(-degrees, 0f, 0f));
    }

    private static void Lamp(Scene scene, Look look, string name, Vector3 foot)
    {
        Block(scene, name + " Post", look.Steel, foot + new Vector3(0f, 1.6f, 0f), new Vector3(0.25f, 3.2f, 0.25f));
        Primitives.Create(scene, PrimitiveShape.Sphere, look.Lamp, name, foot + new Vector3(0f, 3.4f, 0f), new Vector3(0.5f));
    }

    private static SceneObject Block(Scene scene, string name, Material material, Vector3 centre, Vector3 size, Vector3? euler = null) =>
        RangeScene.Block(scene, name, material, centre, size, euler);

    /// <summary>A flat marking on the floor: drawn, never collided with.</summary>
    private static void Decal(Scene scene, string name, Material material, Vector3 at, Vector3 size)
    {
        var obj = Primitives.Create(scene, PrimitiveShape.Cube, material, name, at + new Vector3(0f, size.Y * 0.5f, 0f), size);
        obj.Get<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
    }

    /// <summary>An empty named point of the level.</summary>
    private static Transform Marker(Scene scene, string name, Vector3 at)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }
}
