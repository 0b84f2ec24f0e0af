using System.Numerics;
using Koban.Engine;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

public sealed partial class StageScene
{
    /// <summary>The patrols: each a loop of nodes on one area's floor and the hoverbots that walk it (their starting points).</summary>
    public static readonly (string name, Vector3[] nodes, Vector3[] bots)[] Patrols =
    [
        ("Courtyard Patrol", [new(-10f, 0f, 30f), new(10f, 0f, 30f), new(12f, 0f, 56f), new(-10f, 0f, 58f)],
            [new(-8f, 0f, 32f), new(10f, 0f, 40f), new(0f, 0f, 57f)]),
        ("Hall Patrol", [new(-2f, 0f, 80f), new(12f, 0f, 88f), new(12f, 0f, 104f), new(0f, 0f, 106f)],
            [new(0f, 0f, 82f), new(11f, 0f, 100f)]),
        ("Heights Patrol", [new(-15f, 0f, 124f), new(4f, 0f, 124f), new(4f, 0f, 156f), new(-15f, 0f, 152f)],
            [new(-12f, 0f, 140f)]),
    ];

    /// <summary>The turrets' guard posts (their bases) and the way each faces, degrees from +z.</summary>
    public static readonly (string name, Vector3 at, float yaw)[] GuardPosts =
    [
        ("Rampart Turret", new(26f, RampartHeight, 56f), 200f),
        ("Courtyard Turret", new(-16f, 0f, 67f), 160f),
        ("Mezzanine Turret", new(-15f, MezzanineHeight, 108f), 160f),
        ("Hall Turret", new(15f, 0f, 108f), 200f),
        ("Exit Turret", new(-12f, 0f, 164f), 170f),
    ];

    /// <summary>
    /// The bastion before the exit gate, beside the exit turret: armour the launcher's blast breaks and the lighter guns
    /// barely scratch. It and the ledge's top, where the launcher lies, are in each other's sight and range, as are it
    /// and the heights' floor round it.
    /// </summary>
    public const string ExitBastion = "Exit Bastion";

    public static readonly Vector3 ExitBastionSpot = new(-6f, 0f, 160f);

    /// <summary>Hoverbots, turrets and the bastion all told.</summary>
    public static int EnemyCount => Patrols.Sum(p => p.bots.Length) + GuardPosts.Length + 1;

    private static void BuildEnemies(Scene scene)
    {
        var world = scene.World;
        scene.CreateObject("Enemies").Add<EnemyManager>();
        var bestiary = Bestiary.For(world);
        foreach (var (name, nodes, bots) in Patrols)
        {
            var path = scene.CreateObject(name).Add<PatrolPath>();
            for (var i = 0; i < nodes.Length; i++)
                path.pathNodes.Add(Marker(scene, $"{name} Node {i + 1}", nodes[i]));
            for (var i = 0; i < bots.Length; i++)
            {
                var facing = MathEx.LookRotation(nodes[0] - bots[i], Vector3.UnitY);
                var bot = world.Spawn(bestiary.Hoverbot, bots[i], facing);
                bot.SceneObject.Name = $"{name} Bot {i + 1}";
                // Here the six placed packs are the only healing, where the route needs them: no drops to count on.
                bot.dropRate = 0f;
                path.enemiesToAssign.Add(bot);
            }
        }
        foreach (var (name, at, yaw) in GuardPosts)
            world.Spawn(bestiary.Turret, at, MathEx.Euler(0f, yaw, 0f)).SceneObject.Name = name;
        world.Spawn(bestiary.Bastion, ExitBastionSpot, MathEx.Euler(0f, 160f, 0f)).SceneObject.Name = ExitBastion;
    }
}
