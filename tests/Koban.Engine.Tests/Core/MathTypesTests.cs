/*
 * Checks the engine's small maths types and the argument guards shared across it. The bounds test
 * compares Transformed with a slower reference, which moves all eight corners and encloses them.
 * The ray test covers normalising, and the guard test runs a table of bad calls against a fresh
 * host.
 */
using System.Numerics;
using Koban.Engine.Rendering;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Core;

public class MathTypesTests
{
    [Fact]
    public void A_box_transformed_holds_every_transformed_corner_and_no_more()
    {
        var box = new Bounds(new Vector3(1, 2, 3), new Vector3(2, 4, 6));
        // Scale, then rotation, then translation; the rotation tilts the box, so moving Min and
        // Max alone would not give the right bounds.
        var m = Matrix4x4.CreateScale(2f, 1f, 0.5f) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(30, 45, 10)) * Matrix4x4.CreateTranslation(5, -1, 2);
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose Min or Max for X, Y and Z: i = 5, binary 101, gives
            // Max.X, Min.Y, Max.Z.
            var c = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            corners[i] = Vector3.Transform(c, m);
        }
        var expected = Bounds.FromPoints(corners);

        var actual = box.Transformed(m);

        // The two ways of computing round differently, so corners may differ by less than 0.0001.
        Assert.True(Vector3.Distance(expected.Min, actual.Min) < 1e-4f, $"{expected} vs {actual}");
        Assert.True(Vector3.Distance(expected.Max, actual.Max) < 1e-4f, $"{expected} vs {actual}");
        Assert.Equal(default, Bounds.FromPoints([]));
    }

    [Fact]
    public void A_ray_has_a_unit_direction_and_refuses_a_zero_one()
    {
        var ray = new Ray(Vector3.One, new Vector3(0, 0, 5));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        // The direction has length 1, so 2 is a distance: (1, 1, 1) plus 2 along Z is (1, 1, 3),
        // not 10 further on.
        Assert.Equal(new Vector3(1, 1, 3), ray.GetPoint(2));
        Assert.Throws<ArgumentException>(() => new Ray(Vector3.Zero, Vector3.Zero));
    }

    /// <summary>
    /// Each row pairs a description with a delayed call, so the exception is thrown inside the
    /// test's assertion and not while the table is built.
    /// </summary>
    public static TheoryData<string, Action<TestHost>> BadArguments => new()
    {
        { "layer 32", h => h.World.CreateObject("o").Layer = 32 },
        { "subtree layer -1", h => h.World.CreateObject("o").SetSubtreeLayer(-1) },
        { "time scale NaN", h => h.World.Clock.TimeScale = float.NaN },
        { "near plane 0", h => h.Add<Camera>().NearClipPlane = 0f },
        { "shadow distance ∞", h => h.World.Rendering.ShadowDistance = float.PositiveInfinity },
        { "repeat interval 0", h => h.Add<Camera>().InvokeRepeating("Nothing", 0f, 0f) },
        { "pointer NaN", h => h.Input.SetPointer(float.NaN, 0f) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void The_shared_guards_refuse_bad_arguments_naming_them(string _, Action<TestHost> act)
    {
        using var host = new TestHost();
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException, so a guard may
        // choose its own kind as long as it names the parameter.
        var e = Assert.ThrowsAny<ArgumentException>(() => act(host));
        Assert.False(string.IsNullOrEmpty(e.ParamName));
    }
}
