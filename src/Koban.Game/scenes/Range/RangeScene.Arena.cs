using System.Numerics;
using Koban.Engine;
using Koban.Engine.Navigation;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

public sealed partial class RangeScene
{
    /// <summary>Names of the arena's enemies and of its patrol.</summary>
    public const string PatrolBotPrefix = "Patrol Bot ";

    public const string ArenaTurret = "Arena Turret";
    public const string ArenaPatrol = "Arena Patrol";

    /// <summary>The arena's walls: 40 × 38 inside, beyond the end of the lanes; its door is at the south-west corner.</summary>
    public const float ArenaSouthZ = 84f;

    public const float ArenaNorthZ = 122f;
    public const float ArenaHalfWidth = 20f;
    public const float ArenaWallHeight = 4f;

    /// <summary>The middle of the door in the south wall, and the end of the screen wall just inside it that hides the arena from the lanes.</summary>
    public static readonly Vector3 ArenaDoor = new(-14f, 0f, ArenaSouthZ);

    public const float ScreenWallZ = 88f;
    public const float ScreenWallEndX = -8f;

    /// <summary>Where the patrol's three nodes and the turret's pedestal stand.</summary>
    public static readonly Vector3[] ArenaPatrolNodes = [new(-10f, 0f, 96f), new(10f, 0f, 96f), new(0f, 0f, 108f)];

    public static readonly Vector3 PedestalTop = new(0f, 1.5f, 116f);

    /// <summary>Two hoverbots patrolling a three-node loop and a turret on a pedestal, in a walled arena out of sight of the start.</summary>
    private static void BuildArena(Scene scene)
    {
        var world = scene.World;
        scene.CreateObject("Enemies").Add<EnemyManager>();
        var stone = Materials.Lit(new Color(0.5f, 0.47f, 0.44f), "Arena Wall");
        var floor = Materials.Lit(new Color(0.42f, 0.45f, 0.42f), "Arena Floor");
        var cover = Materials.Lit(Palette.Wood, "Arena Cover");
        var plinth = Materials.Glowing(Palette.DarkGray, new Color(0.25f, 0.05f, 0.02f), "Pedestal");

        const float h = ArenaWallHeight;
        var w = ArenaHalfWidth;
        var midZ = (ArenaSouthZ + ArenaNorthZ) * 0.5f;
        var length = ArenaNorthZ - ArenaSouthZ;
        Block(scene, "Arena Floor", floor, new Vector3(0f, -0.5f, (80f + ArenaNorthZ) * 0.5f), new Vector3(2f * w, 1f, ArenaNorthZ - 80f));
        var doorLeft = ArenaDoor.X - 2f;
        var doorRight = ArenaDoor.X + 2f;
        Block(scene, "Arena South Wall West", stone, new Vector3((-w + doorLeft) * 0.5f, h * 0.5f, ArenaSouthZ), new Vector3(doorLeft + w, h, 0.5f));
        Block(scene, "Arena South Wall East", stone, new Vector3((doorRight + w) * 0.5f, h * 0.5f, ArenaSouthZ), new Vector3(w - doorRight, h, 0.5f));
        Block(scene, "Arena North Wall", stone, new Vector3(0f, h * 0.5f, ArenaNorthZ), new Vector3(2f * w, h, 0.5f));
        Block(scene, "Arena West Wall", stone, new Vector3(-w, h * 0.5f, midZ), new Vector3(0.5f, h, length));
        Block(scene, "Arena East Wall", stone, new Vector3(w, h * 0.5f, midZ), new Vector3(0.5f, h, length));
        Block(scene, "Arena Screen Wall", stone, new Vector3((-w + ScreenWallEndX) * 0.5f, h * 0.5f, ScreenWallZ), new Vector3(ScreenWallEndX + w, h, 0.5f));
        Block(scene, "Arena Cover West", cover, new Vector3(-5f, 0.9f, 101f), new Vector3(1.6f, 1.8f, 1.6f));
        Block(scene, "Arena Cover East", cover, new Vector3(6f, 0.9f, 102f), new Vector3(2.4f, 1.8f, 1.2f));
        Block(scene, "Arena Pedestal", plinth, PedestalTop with { Y = PedestalTop.Y * 0.5f }, new Vector3(3f, PedestalTop.Y, 3f));

        var surface = scene.CreateObject("Arena Walkable").Add<NavSurface>();
        surface.Settings = new NavBakeSettings
        {
            AgentRadius = 0.6f,
            Area = Bounds.FromMinMax(new Vector3(-w, -1f, ArenaSouthZ), new Vector3(w, 8f, ArenaNorthZ)),
        };

        var bestiary = Bestiary.For(world);
        var path = scene.CreateObject(ArenaPatrol).Add<PatrolPath>();
        for (var i = 0; i < ArenaPatrolNodes.Length; i++)
        {
            var node = scene.CreateObject($"{ArenaPatrol} Node {i}");
            node.Transform.Position = ArenaPatrolNodes[i];
            path.pathNodes.Add(node.Transform);
        }
        var starts = new[] { (new Vector3(-6f, 0f, 99f), 90f), (new Vector3(7f, 0f, 104f), -90f) };
        for (var i = 0; i < starts.Length; i++)
        {
            var bot = world.Spawn(bestiary.Hoverbot, starts[i].Item1, MathEx.Euler(0f, starts[i].Item2, 0f));
            bot.SceneObject.Name = PatrolBotPrefix + (i + 1);
            path.enemiesToAssign.Add(bot);
        }
        var turret = world.Spawn(bestiary.Turret, PedestalTop, MathEx.Euler(0f, 180f, 0f));
        turret.SceneObject.Name = ArenaTurret;
    }
}
