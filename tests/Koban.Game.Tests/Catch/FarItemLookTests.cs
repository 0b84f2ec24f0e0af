using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Game.Scenes;

namespace Koban.Game.Tests.Catch;

/// <summary>The falling items' far look: larger far down the lane, true to size at the tray, the rules untouched.</summary>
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
}
