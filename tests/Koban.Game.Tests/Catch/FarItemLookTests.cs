using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;
using Koban.Game.Scenes;

namespace Koban.Game.Tests.Catch;

/// <summary>
/// The falling items in view: larger far down the lane, true to size at the tray, the rules untouched, and nothing
/// of the scene between them and the camera.
/// </summary>
[Collection(CatchCollection.Name)]
public class FarItemLookTests
{
    [Theory]
    [InlineData(ItemKind.Koban)]
    [InlineData(ItemKind.Oiran)]
    [InlineData(ItemKind.Ryu)]
    public void A_far_item_is_drawn_larger_and_its_true_size_by_the_tray_while_its_collider_stays(ItemKind kind)
    {
        using var game = new CatchGame();
        game.Open("MainScene");
        var templates = game.StopSpawners();
        // Well to the side, so the item passes the tray untouched.
        var item = game.World.Spawn(templates[kind], new Vector3(6f, MainScene.PaddleY, MainScene.GateZ), Quaternion.Identity);
        var look = item.Get<FarItemLook>()!;
        var collider = item.Get<Collider>()!;
        var bounds = collider.Bounds;
        var model = look.model!;
        var halo = look.halo!;

        // Drawn enlarged from the frame it appears in, standing on the lane, its halo facing the camera.
        Assert.Equal(look.maxScale, model.LocalScale.X, 3);
        Assert.True(model.Position.Y > item.Transform.Position.Y, "the enlarged model sinks into the lane");
        Assert.True(Quaternion.Dot(halo.Rotation, game.Camera.Transform.Rotation) > 0.9999f);

        Assert.True(game.Host.StepUntil(() => item.Transform.Position.Z < MainScene.PaddleZ + 1f, 600));
        Assert.Equal(Vector3.One, model.LocalScale);
        Assert.Equal(Vector3.Zero, model.LocalPosition);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
        Assert.Equal(bounds.Size, collider.Bounds.Size);
    }

    [Fact]
    public void Nothing_of_the_scene_hides_an_item_anywhere_on_its_way_to_the_tray()
    {
        using var game = new CatchGame();
        game.Open("MainScene");
        game.StopSpawners();
        var eye = game.Camera.Transform.Position;
        var solids = game.World.FindAll<Renderer>().Where(r => !r.SceneObject.Transform.IsChildOf(game.Paddle.Transform)).ToList();
        foreach (var x in new[] { -6.5f, -3f, 0f, 3f, 6.5f })
            for (var z = MainScene.GateZ; z >= MainScene.PaddleZ + 2f; z -= 0.5f)
            {
                var item = new Vector3(x, MainScene.PaddleY, z);
                var blocker = solids.FirstOrDefault(r => Crosses(eye, item, r.Bounds));
                Assert.True(blocker is null, $"'{blocker?.SceneObject.Name}' hides an item at x {x}, z {z}");
            }
    }

    /// <summary>True when the segment from <paramref name="from"/> to <paramref name="to"/> passes through the box.</summary>
    private static bool Crosses(Vector3 from, Vector3 to, Bounds box)
    {
        var (enter, leave) = (0f, 1f);
        var d = to - from;
        for (var axis = 0; axis < 3; axis++)
        {
            var (o, v, min, max) = (from[axis], d[axis], box.Min[axis], box.Max[axis]);
            if (MathF.Abs(v) < 1e-6f)
            {
                if (o < min || o > max) return false;
                continue;
            }
            var (t0, t1) = ((min - o) / v, (max - o) / v);
            if (t0 > t1) (t0, t1) = (t1, t0);
            (enter, leave) = (MathF.Max(enter, t0), MathF.Min(leave, t1));
            if (enter > leave) return false;
        }
        return true;
    }
}
