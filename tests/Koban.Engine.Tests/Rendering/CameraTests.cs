/*
 * Checks the camera's conversions between screen, world and clip space, the choice of main camera,
 * the draw order and the limits on field of view. Screen points carry pixels in x and y and the
 * depth along the camera's forward axis in z. Each test sets up its own host and cameras, except
 * the projection test, which calls the static Perspective directly.
 */
using System.Numerics;
using Koban.Engine.Rendering;
using Koban.Engine.Testing;
using static Koban.Engine.Tests.Rendering.RenderingFixtures;

namespace Koban.Engine.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(640f, 360f, 10f)]
    [InlineData(0f, 0f, 10f)]
    [InlineData(1280f, 720f, 3f)]
    [InlineData(100f, 650f, 25.5f)]
    public void Screen_and_world_points_round_trip(float x, float y, float depth)
    {
        using var host = new TestHost();
        var camera = AddCamera(host, new Vector3(2f, 5f, -8f), new Vector3(0f, 1f, 3f));
        camera.FieldOfView = 50f;
        var world = camera.ScreenToWorldPoint(new Vector3(x, y, depth));
        // The way there and back only shows that the two conversions undo each other; the dot
        // product at the end ties the depth to the world.
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 0.01f);
        Assert.Equal(y, back.Y, 0.01f);
        Assert.Equal(depth, back.Z, 0.001f);
        // The depth is measured along the camera's forward axis, not as a straight-line distance.
        Assert.Equal(depth, Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward), 0.001f);
    }

    [Fact]
    public void Screen_origin_is_bottom_left_with_y_up()
    {
        using var host = new TestHost(screenWidth: 800, screenHeight: 600);
        var camera = AddCamera(host, Vector3.Zero, Vector3.UnitZ);
        camera.FieldOfView = 90f;
        var centre = camera.ScreenToWorldPoint(new Vector3(400, 300, 10));
        var bottomLeft = camera.ScreenToWorldPoint(new Vector3(0, 0, 10));
        var topRight = camera.ScreenToWorldPoint(new Vector3(800, 600, 10));
        Assert.Equal(new Vector3(0, 0, 10), centre);
        // Vertical field of view 90°: the top edge is as high as it is far; the width follows the 4:3 aspect.
        Assert.Equal(-10f, bottomLeft.Y, 0.001f);
        // Half the width is half the height times the aspect: 10 × 800 / 600, about 13.33.
        Assert.Equal(-10f * 800 / 600, bottomLeft.X, 0.001f);
        Assert.Equal(10f, topRight.Y, 0.001f);
        Assert.Equal(10f * 800 / 600, topRight.X, 0.001f);
    }

    [Fact]
    public void Screen_size_follows_the_device_screen()
    {
        using var host = new TestHost(screenWidth: 1000, screenHeight: 500);
        var camera = AddCamera(host, Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(2f, camera.Aspect);
        // No step runs before the next reads, so the aspect must already follow the new size: from
        // 1000 / 500 = 2 to 500 / 500 = 1.
        host.World.Device.Screen.Resize(500, 500);
        Assert.Equal(1f, camera.Aspect);
        Assert.Equal(new Vector3(250, 250, 5), camera.WorldToScreenPoint(new Vector3(0, 0, 5)));
    }

    [Fact]
    public void Ray_through_a_screen_point_hits_the_world_point_under_it()
    {
        using var host = new TestHost();
        var camera = AddCamera(host, new Vector3(0, 4, -6), new Vector3(1, 0, 2));
        var screen = new Vector3(900, 200, 0);
        var ray = camera.ScreenPointToRay(screen);
        // The ray starts on the near plane, not at the camera's position.
        Assert.Equal(camera.NearClipPlane, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 0.001f);
        // Every point on the ray must project to the same pixel, so the distance is arbitrary. The
        // depth is not compared, because 12 is measured along the ray and not along the forward
        // axis.
        var point = ray.GetPoint(12f);
        var back = camera.WorldToScreenPoint(point);
        Assert.Equal(screen.X, back.X, 0.01f);
        Assert.Equal(screen.Y, back.Y, 0.01f);
    }

    [Fact]
    public void Main_camera_is_the_first_active_one_tagged_MainCamera()
    {
        using var host = new TestHost();
        // Created first, so a lookup that ignored the tag would return this one.
        var untagged = AddCamera(host, Vector3.Zero, Vector3.UnitZ, tag: "Untagged");
        var first = AddCamera(host, Vector3.Zero, Vector3.UnitZ);
        var second = AddCamera(host, Vector3.Zero, Vector3.UnitZ);
        Assert.Same(first, host.World.Rendering.MainCamera);
        first.Enabled = false;
        Assert.Same(second, host.World.Rendering.MainCamera);
        // Turns off the whole object, where the line for the first camera turned off only the
        // component; both must take a camera out of the choice. The untagged one is still active
        // but does not step in.
        second.SceneObject.SetActive(false);
        Assert.Null(host.World.Rendering.MainCamera);
        Assert.NotNull(untagged);
    }

    [Fact]
    public void Cameras_draw_in_increasing_depth_then_creation_order()
    {
        using var host = new TestHost();
        // Created first but given the higher depth, so it must come last. The other two share a
        // depth and keep their creation order.
        var overlay = AddCamera(host, Vector3.Zero, Vector3.UnitZ);
        overlay.Depth = 1f;
        overlay.ClearMode = CameraClearMode.DepthOnly;
        var main = AddCamera(host, Vector3.Zero, Vector3.UnitZ);
        var also = AddCamera(host, Vector3.Zero, Vector3.UnitZ);
        Assert.Equal([main, also, overlay], host.World.Rendering.GetCamerasByDepth());
    }

    /// <summary>
    /// NaN needs its own case: comparisons with it are false, so a check for "below 1 or above 179"
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(float.NaN)]
    public void Field_of_view_outside_1_to_179_degrees_is_refused(float fov)
    {
        using var host = new TestHost();
        var camera = AddCamera(host, Vector3.Zero, Vector3.UnitZ);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = fov);
    }

    [Fact]
    public void Projection_maps_near_and_far_planes_to_clip_depth_minus_one_and_one()
    {
        var p = Camera.Perspective(60f, 1.5f, 0.5f, 100f);
        // The projected point must be divided by its w before the depth can be read in the range
        // from -1 to 1.
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p);
        // Lies off the axis on purpose: the depth after the division must not depend on x and y.
        var far = Vector4.Transform(new Vector4(3, 2, 100f, 1), p);
        Assert.Equal(-1f, near.Z / near.W, 0.0001f);
        Assert.Equal(1f, far.Z / far.W, 0.0001f);
    }
}
