using System.Numerics;
using Koban.Engine;
using Koban.Game.Scenes;
using Xunit.Abstractions;

namespace Koban.Game.Tests.Catch;

/// <summary>A tray held right under the items' path catches them at any frame time, however far they fall per frame.</summary>
[Collection(CatchCollection.Name)]
public class TrayFrameRateTests(ITestOutputHelper output)
{
    private const int k_Items = 20;

    public static TheoryData<ItemKind, float> KindsAndFrameTimes()
    {
        var data = new TheoryData<ItemKind, float>();
        foreach (var kind in new[] { ItemKind.Koban, ItemKind.Neko, ItemKind.Oiran, ItemKind.Ryu })
            foreach (var dt in new[] { 1f / 60f, 0.1f, 0.25f })
                data.Add(kind, dt);
        return data;
    }

    [Theory]
    [MemberData(nameof(KindsAndFrameTimes))]
    public void A_well_placed_tray_catches_every_item_at_any_frame_time(ItemKind kind, float dt)
    {
        using var game = new CatchGame(dt: dt);
        var templates = Start(game);

        var caught = 0;
        for (var i = 0; i < k_Items; i++)
        {
            // Each item starts a little further up the lane, so it reaches the tray at a different point of a frame.
            var z = MainScene.GateZ + i * 0.37f;
            var item = game.World.Spawn(templates[kind], new Vector3(0f, MainScene.PaddleY, z), Quaternion.Identity);
            var before = Score.score;
            game.Host.StepUntil(() => !item.IsAlive() || item.Transform.Position.Z < MainScene.PaddleZ - 2.5f, 10_000);
            // The frame's move that took it past the tray is seen by the next frame's physics.
            if (item.IsAlive()) game.Host.Step();
            var scored = !item.IsAlive() && Score.score != before;
            game.World.Destroy(item);
            game.Host.Step();
            // A coin counts only if it did not end the game as well; a coin past the miss line ends it.
            if (game.Showing == "MainScene")
            {
                if (scored) caught++;
                continue;
            }
            output.WriteLine($"item {i} ended the game");
            templates = Start(game);
        }

        output.WriteLine($"{kind} at {dt:0.###} s: {caught} of {k_Items} caught");
        Assert.Equal(k_Items, caught);
    }

    /// <summary>A new game with the spawners stopped and the tray held on the lane's middle.</summary>
    private static Dictionary<ItemKind, SceneObject> Start(CatchGame game)
    {
        game.Open("MainScene");
        var templates = game.StopSpawners();
        game.Host.Input.SetPointer(game.PointerOver(0f));
        game.Host.Input.SetPrimary(true);
        game.Host.Step();
        return templates;
    }
}
