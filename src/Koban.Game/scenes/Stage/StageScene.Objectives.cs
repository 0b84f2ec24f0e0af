using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

public sealed partial class StageScene
{
    public const string KillObjective = "Objective Eliminate";
    public const string DataCore = "Data Core";
    public const string ExitPoint = "Exit Point";

    /// <summary>Where the data core lies (in the hall, behind the shelves) and where the exit gate stands.</summary>
    public static readonly Vector3 DataCoreSpot = new(-4f, 0f, 104f);

    public static readonly Vector3 ExitSpot = new(0f, 0f, 166f);

    private static void BuildObjectives(Scene scene)
    {
        var world = scene.World;
        scene.CreateObject("Objectives").Add<ObjectiveManager>();

        // The exit is reached last: a gate at the far end of the heights. Made first, it is listed last.
        var exit = scene.CreateObject(ExitPoint);
        exit.Transform.Position = ExitSpot;
        var trigger = exit.Add<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        trigger.Size = new Vector3(6f, 3f, 2f);
        var exitObjective = exit.Add<Objective>();
        exitObjective.title = "Reach the exit";
        exitObjective.description = "The gate at the far end of the heights";
        exitObjective.delayVisible = 2f;
        exit.Add<ObjectiveReachPoint>();
        var glow = Materials.Transparent(new Color(0.3f, 1f, 0.6f, 0.35f), "Exit Glow");
        Primitives.Create(scene, PrimitiveShape.Cube, glow, "Exit Gate Glow", new Vector3(0f, 1.5f, 0f), new Vector3(6f, 3f, 0.2f), parent: exit.Transform);
        var frame = Materials.Glowing(Palette.Green, new Color(0.2f, 1.2f, 0.5f), "Exit Frame");
        foreach (var x in new[] { -3.2f, 3.2f })
            Primitives.Create(scene, PrimitiveShape.Cube, frame, "Exit Gate Post", new Vector3(x, 1.7f, 0f), new Vector3(0.4f, 3.4f, 0.4f), parent: exit.Transform);
        Pickups.Beacon(exit, new Color(0.3f, 1f, 0.6f, 0.3f), "Exit Beacon");

        var core = world.Spawn(Pickups.For(world).ObjectiveItem, DataCoreSpot, Quaternion.Identity);
        core.Name = DataCore;
        var coreObjective = core.Get<Objective>()!;
        coreObjective.title = "Recover the data core";
        coreObjective.description = "It lies in the hall";
        coreObjective.delayVisible = 1f;

        // Made last, so it starts last and heads the list (the latest required objective is listed first).
        var kill = scene.CreateObject(KillObjective);
        kill.Add<ObjectiveKillEnemies>();
        // Its title is made from its goal; the counter counts on the right.
        kill.Add<Objective>().description = "Clear the courtyard, the hall and the heights";
    }
}
