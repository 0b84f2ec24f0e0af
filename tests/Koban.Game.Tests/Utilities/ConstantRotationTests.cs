/*
 * Steps a test world and reads the spinner's transform to check axis, direction, speed and the
 * effect of the clock scale, with expected angles that rest on 60 steps making one second of
 * unscaled time.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Testing;

namespace Koban.Game.Tests.Utilities;

public class ConstantRotationTests
{
    [Fact]
    public void The_default_speed_turns_a_tilted_object_a_full_circle_per_second_about_its_own_up_axis()
    {
        using var host = new TestHost();
        var spinner = host.Add<ConstantRotation>("Spinner");
        Assert.Equal(360f, spinner.rotatingSpeed);
        var t = spinner.Transform;
        t.LocalEulerAngles = new Vector3(30, 0, 20);
        var up = t.Up;
        var forward = t.Forward;

        host.Step(15);
        // A quarter second: a quarter turn about the tilted up axis, which itself stays put.
        Assert.True(Vector3.Distance(up, t.Up) < 1e-4f);
        Assert.Equal(0f, Vector3.Dot(forward, t.Forward), 3);
        // The zero dot product above fits a quarter turn either way; the cross product pointing
        // along up settles the direction.
        Assert.True(Vector3.Dot(Vector3.Cross(forward, t.Forward), up) > 0.99f);

        host.Step(45);
        Assert.True(Vector3.Distance(forward, t.Forward) < 1e-3f);
    }

    [Fact]
    public void Game_time_drives_the_spin_so_a_paused_clock_stops_it()
    {
        using var host = new TestHost();
        var spinner = host.Add<ConstantRotation>("Spinner");
        spinner.rotatingSpeed = 90f;
        host.World.Clock.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(Quaternion.Identity, spinner.Transform.Rotation);
        host.World.Clock.TimeScale = 2f;
        // Half a second of steps at scale 2 is one second of game time, so 90 degrees per second
        // gives 90 degrees.
        host.Step(30);
        Assert.Equal(90f, spinner.Transform.EulerAngles.Y, 2);
    }
}
