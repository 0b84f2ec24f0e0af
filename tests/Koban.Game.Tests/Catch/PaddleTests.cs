/*
 * Checks the two ways to steer the paddle: the horizontal axis, which adds speed times time, and a
 * held pointer, which sets x directly within -8 to 8. BuildRig installs a scripted input device
 * and builds a scene with the paddle and, if wanted, a main camera. ScreenOver turns a world x
 * into the screen point that the tests feed back as the pointer. The expected positions follow
 * from 60 frames per second of game time.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;
using Koban.Engine.Testing;

namespace Koban.Game.Tests.Catch;

[Collection(CatchCollection.Name)]
public class PaddleTests
{
    private static readonly Vector3 s_paddleAt = new(0f, 0.5f, -10f);

    /// <summary>
    /// Camera is null in a rig built without one, and ScreenOver must not be used with such a rig.
    /// </summary>
    private sealed record Rig(PaddleScript Paddle, Camera? Camera, ScriptedInputDevice Input);

    /// <summary>A paddle, and a wide camera 10 units behind it so the pointer depth lands on the paddle's plane.</summary>
    private static Rig BuildRig(TestHost host, float speed, bool withCamera = true, float startX = 0f)
    {
        var input = new ScriptedInputDevice();
        // The scripted device replaces the host's own, so input has to be set through the rig and
        // not through host.Input.
        host.World.Input.Device = input;
        Rig rig = null!;
        host.Load("MainScene", scene =>
        {
            Camera? camera = null;
            if (withCamera)
            {
                var c = scene.CreateObject("Main Camera");
                c.Tag = Camera.MainCameraTag;
                c.Transform.Position = s_paddleAt - new Vector3(0f, 0f, 10f);
                camera = c.Add<Camera>();
                camera.FieldOfView = 90f;
            }
            var p = scene.CreateObject("Paddle");
            p.Tag = "Paddle";
            p.Transform.Position = s_paddleAt with { X = startX };
            var paddle = p.Add<PaddleScript>();
            paddle.speed = speed;
            rig = new Rig(paddle, camera, input);
        });
        return rig;
    }

    /// <summary>The screen point over world x on the paddle's plane.</summary>
    private static Vector2 ScreenOver(Rig rig, float worldX)
    {
        var s = rig.Camera!.WorldToScreenPoint(s_paddleAt with { X = worldX });
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Targets of 12 and -12 are cut to 8 and -8, while 7.9, -3.25 and 8 itself come through
    /// unchanged. The last figure shifts the pointer vertically on screen, which must not alter the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(12f, 8f, 0f)]
    [InlineData(-12f, -8f, 0f)]
    [InlineData(7.9f, 7.9f, 0f)]
    [InlineData(-3.25f, -3.25f, 0f)]
    [InlineData(8f, 8f, 0f)]
    // Above or below the paddle's line on screen: the pointer's world height and depth are not taken.
    [InlineData(-3.25f, -3.25f, 250f)]
    [InlineData(12f, 8f, -300f)]
    public void A_held_pointer_puts_the_paddle_under_it_within_the_bounds(float pointerX, float expected, float screenRise)
    {
        using var host = CatchFixture.NewHost();
        var rig = BuildRig(host, speed: 5f);
        rig.Input.SetPointer(ScreenOver(rig, pointerX) + new Vector2(0f, screenRise));
        rig.Input.SetPrimary(true);

        host.Step();

        var at = rig.Paddle.Transform.Position;
        Assert.Equal(expected, at.X, 3);
        Assert.Equal(s_paddleAt.Y, at.Y);
        Assert.Equal(s_paddleAt.Z, at.Z);
    }

    [Fact]
    public void While_the_pointer_is_held_the_axis_step_is_overwritten()
    {
        using var host = CatchFixture.NewHost();
        // At speed 50 one axis step is 50 / 60 = 0.83 units, so a step left in the result would be
        // far outside the tolerance.
        var rig = BuildRig(host, speed: 50f);
        rig.Input.SetAxis("Horizontal", 1f);
        rig.Input.SetPointer(ScreenOver(rig, -2f));
        rig.Input.SetPrimary(true);

        host.Step(30);

        Assert.Equal(-2f, rig.Paddle.Transform.Position.X, 3);
    }

    [Fact]
    public void The_axis_moves_the_paddle_at_its_speed_without_bounds()
    {
        using var host = CatchFixture.NewHost();
        var rig = BuildRig(host, speed: 5f);
        rig.Input.SetAxis("Horizontal", 1f);

        host.Step(180);

        // 180 frames are 3 seconds, and 3 * 5 = 15, well past the bound of 8 that holds for the
        // pointer. Half the axis to the left for one more second then gives 15 - 2.5 = 12.5.
        Assert.Equal(15f, rig.Paddle.Transform.Position.X, 2);
        rig.Input.SetAxis("Horizontal", -0.5f);
        host.Step(60);
        Assert.Equal(12.5f, rig.Paddle.Transform.Position.X, 2);
    }

    [Fact]
    public void Bounds_apply_only_in_frames_with_the_pointer_held()
    {
        using var host = CatchFixture.NewHost();
        var rig = BuildRig(host, speed: 30f);
        rig.Input.SetAxis("Horizontal", -1f);
        host.Step(60);
        Assert.Equal(-30f, rig.Paddle.Transform.Position.X, 2);

        rig.Input.SetPointer(ScreenOver(rig, -20f));
        rig.Input.SetPrimary(true);
        host.Step();
        // One held frame is enough to bring the paddle from -30 to the bound, since the pointer
        // sets the position outright.
        Assert.Equal(-8f, rig.Paddle.Transform.Position.X, 3);

        rig.Input.SetPrimary(false);
        host.Step(30);
        // Half a second at 30 units per second takes it from -8 to -23, so the bound is gone once
        // the pointer is released.
        Assert.Equal(-23f, rig.Paddle.Transform.Position.X, 2);
    }

    [Fact]
    public void With_speed_zero_the_axis_does_nothing_but_dragging_works()
    {
        using var host = CatchFixture.NewHost();
        var rig = BuildRig(host, speed: 0f);
        rig.Input.SetAxis("Horizontal", 1f);
        host.Step(60);
        Assert.Equal(0f, rig.Paddle.Transform.Position.X);

        rig.Input.SetPointer(ScreenOver(rig, 4f));
        rig.Input.SetPrimary(true);
        host.Step();
        Assert.Equal(4f, rig.Paddle.Transform.Position.X, 3);
    }

    [Fact]
    public void Without_a_main_camera_only_the_axis_moves_the_paddle_and_nothing_bounds_it()
    {
        using var host = CatchFixture.NewHost();
        // The start at 20 is already out of bounds, so a clamp in any frame would show: the axis
        // alone gives 20 + 6 = 26.
        var rig = BuildRig(host, speed: 6f, withCamera: false, startX: 20f);
        rig.Input.SetAxis("Horizontal", 1f);
        rig.Input.SetPrimary(true);
        rig.Input.SetPointer(640f, 360f);

        host.Step(60);

        Assert.Equal(26f, rig.Paddle.Transform.Position.X, 2);
        // A held pointer with no camera to project it must be passed over without an error.
        Assert.Equal(0, host.World.ErrorCount);
    }
}
