/*
 * Checks the rotation maths and the transform hierarchy: Euler conversion, how a child's world
 * values follow from its parent's, reparenting, turning in own or world space, sibling order and
 * the refusal of NaN. The two Euler tests call MathEx directly; the others each build their own
 * TestHost and create objects in its World, so tests share no state. Vectors are compared through
 * Near, because float results are seldom exact, and rotations by the angle between them.
 */
using System.Numerics;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so one tolerance covers the three axes together. A NaN in either
    /// vector makes the comparison false and fails the test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Turning_about_up_moves_forward_towards_right_and_pitch_tilts_down()
    {
        // Forward is +Z, right is +X and up is +Y. A yaw of 90 takes +Z to +X, and a pitch of 90
        // takes +Z to -Y, so positive pitch looks down.
        Near(Vector3.UnitX, MathEx.Euler(0, 90, 0).Rotate(Vector3.UnitZ));
        Near(-Vector3.UnitY, MathEx.Euler(90, 0, 0).Rotate(Vector3.UnitZ));
        Near(new Vector3(0, 1, 0), MathEx.Euler(0, 0, 0).Rotate(Vector3.UnitY));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 45, 5)]
    [InlineData(80, 190, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // The angle check accepts any triple that describes the same rotation. The Near check
        // after it wants the same numbers back, so 270 must not return as -90.
        var e = MathEx.ToEuler(MathEx.Euler(x, y, z));
        Assert.True(MathEx.Angle(MathEx.Euler(x, y, z), MathEx.Euler(e)) < 0.01f);
        Near(new Vector3(x, y, z), e, 0.01f);
    }

    [Fact]
    public void Children_follow_parents_in_position_rotation_and_scale()
    {
        using var host = new TestHost();
        var parent = host.World.CreateObject("parent");
        var child = host.World.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = MathEx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        // The child's local (0, 0, 1) is scaled by 2 to (0, 0, 2), turned by the yaw of 90 to (2,
        // 0, 0), then moved by the parent's (5, 0, 0) to (7, 0, 0).
        Near(new Vector3(7, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        // The inverse undoes those steps backwards: (7, 0, 0) less the position is (2, 0, 0),
        // turned back it is (0, 0, 2), and halved it is (0, 0, 1).
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(7, 0, 0)));
        // A direction is rotated and keeps its length of 1, while a vector is also scaled to 2.
        // Neither gets the parent's position added.
        Near(Vector3.UnitX, parent.Transform.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(2, 0, 0), parent.Transform.TransformVector(Vector3.UnitZ));

        // Setting a world position solves for the local one: (5, 4, 0) less (5, 0, 0) is (0, 4,
        // 0), which the yaw leaves alone and the scale of 2 halves to (0, 2, 0).
        child.Transform.Position = new Vector3(5, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_unless_asked_not_to()
    {
        using var host = new TestHost();
        var a = host.World.CreateObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.Rotation = MathEx.Euler(0, 45, 0);
        var b = host.World.CreateObject("b");
        b.Transform.Position = new Vector3(10, 0, 0);

        // By default the world placement is kept, so the local position has to be recomputed, here
        // to (-9, 2, 3) under a parent at (10, 0, 0).
        a.Transform.SetParent(b.Transform);
        Near(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.True(MathEx.Angle(MathEx.Euler(0, 45, 0), a.Transform.Rotation) < 0.01f);

        var c = host.World.CreateObject("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // With keepWorld false the local (1, 0, 0) is what stays, so the world position moves to
        // 10 + 1 = 11.
        c.Transform.SetParent(b.Transform, keepWorld: false);
        Near(new Vector3(11, 0, 0), c.Transform.Position);
        // c already hangs under b, so putting b under c would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => b.Transform.SetParent(c.Transform));
    }

    [Fact]
    public void Rotating_about_own_axes_uses_the_tilted_up()
    {
        using var host = new TestHost();
        var o = host.World.CreateObject("o");
        // A roll of 90 tips the up axis from +Y to -X, which makes own-axis and world-axis turns
        // tell apart.
        o.Transform.Rotation = MathEx.Euler(0, 0, 90);
        var up = o.Transform.Up;
        o.Transform.Rotate(new Vector3(0, 90, 0));
        Near(up, o.Transform.Up);
        Near(-Vector3.UnitX, up);
        // The earlier turn was about the object's own up and left it in place. This one is about
        // the world's +Y, so the up axis itself swings from -X to +Z.
        o.Transform.Rotate(new Vector3(0, 90, 0), Space.World);
        Near(Vector3.UnitZ, o.Transform.Up);
    }

    [Fact]
    public void Sibling_order_is_kept_and_can_be_changed()
    {
        using var host = new TestHost();
        var p = host.World.CreateObject("p");
        // ToArray creates the three objects once, in order. Without it each use of the lazy query
        // would create them again.
        var names = new[] { "a", "b", "c" }.Select(n => host.World.CreateObject(n, p.Transform)).ToArray();
        names[2].Transform.SiblingIndex = 0;
        Assert.Equal(["c", "a", "b"], p.Transform.Children.Select(t => t.SceneObject.Name));
        names[2].Transform.SetAsLastSibling();
        Assert.Equal(["a", "b", "c"], p.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.Equal("p/b", names[1].Path);
    }

    [Fact]
    public void Non_finite_values_are_refused()
    {
        using var host = new TestHost();
        var o = host.World.CreateObject("o");
        Assert.Throws<ArgumentException>(() => o.Transform.Position = new Vector3(float.NaN, 0, 0));
    }
}
