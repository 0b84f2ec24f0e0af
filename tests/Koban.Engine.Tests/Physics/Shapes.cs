/*
 * Builds objects that carry one box, sphere or capsule collider, and compares floats and vectors
 * within a tolerance. The objects get no parent and no body, so the local pose given is also the
 * world pose, and a test that needs a body adds it to the collider's object.
 */
using System.Numerics;
using Koban.Engine.Physics;

namespace Koban.Engine.Tests.Physics;

/// <summary>Builds colliders for physics tests.</summary>
internal static class Shapes
{
    /// <summary>
    /// Rotation and scale are nullable because a default argument must be a constant, which
    /// Quaternion.Identity and Vector3.One are not; null stands for those two.
    /// </summary>
    public static BoxCollider Box(World world, Vector3 position, Vector3 size, Quaternion? rotation = null, Vector3? scale = null,
        string name = "box")
    {
        var obj = world.CreateObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        var box = obj.Add<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static SphereCollider Sphere(World world, Vector3 position, float radius, Vector3? scale = null, string name = "sphere")
    {
        var obj = world.CreateObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        var s = obj.Add<SphereCollider>();
        s.Radius = radius;
        return s;
    }

    public static CapsuleCollider Capsule(World world, Vector3 position, float radius, float height, CapsuleAxis axis,
        Quaternion? rotation = null, Vector3? scale = null, string name = "capsule")
    {
        var obj = world.CreateObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        var c = obj.Add<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = axis;
        return c;
    }

    /// <summary>
    /// Compares the straight-line distance, not each axis: an error of 0.0008 on all three axes is
    /// about 0.0014 and fails the default tolerance.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The bound itself passes; a NaN fails, because its comparison is false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-3f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
