/*
 * Curves, gradients and MathEx.Slerp are checked against values worked out by hand. Keys are
 * handed over out of order in places, since both curves and gradients must sort them, and times
 * outside the keys must give the nearest end value.
 */
using System.Numerics;

namespace Koban.Engine.Tests.Core;

public class CurveAndGradientTests
{
    /// <summary>
    /// A slope of 10 per unit of time between the keys (1, 10) and (3, 30), so 1.5 gives 15.
    /// </summary>
    private static readonly Curve Ramp = Curve.Linear(1f, 10f, 3f, 30f);

    [Theory]
    [InlineData(-5f, 10f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 15f)]
    [InlineData(2f, 20f)]
    [InlineData(3f, 30f)]
    [InlineData(99f, 30f)]
    public void A_linear_curve_is_a_straight_line_held_flat_outside_its_keys(float time, float expected) =>
        Assert.Equal(expected, Ramp.Evaluate(time), 4);

    [Fact]
    public void Tangents_shape_the_segments_and_keys_are_sorted_by_time()
    {
        var ease = new Curve(new CurveKey(1f, 1f), new CurveKey(0f, 0f));
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        // Keys without tangents are flat, which makes the segment 3t² - 2t³. At 0.25 that is
        // 0.1875 - 0.03125 = 0.15625, where a straight line would give 0.25.
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 5);
        Assert.Equal(0f, ease.Keys[0].Time);
        // A key with a steep outgoing slope overshoots its neighbour's value early in the segment.
        var kick = new Curve(new CurveKey(0f, 0f, 0f, 8f), new CurveKey(1f, 1f));
        // The slope adds 8 * (t³ - 2t² + t), which is 1.176 at 0.3, to the 0.216 of the flat
        // curve.
        Assert.True(kick.Evaluate(0.3f) > 1f);
        // Three keys: the middle one is met exactly.
        var three = new Curve(new CurveKey(0f, 0f), new CurveKey(1f, 5f), new CurveKey(2f, -1f));
        Assert.Equal(5f, three.Evaluate(1f));
        Assert.Equal(-1f, three.Evaluate(7f));
        // A curve without keys has no value to hold and gives 0.
        Assert.Equal(0f, new Curve().Evaluate(3f));
        Assert.Equal(4f, Curve.Constant(4f).Evaluate(-100f));
    }

    [Fact]
    public void A_non_finite_key_is_refused() =>
        Assert.Throws<ArgumentException>(() => new Curve(new CurveKey(0f, float.NaN)));

    /// <summary>
    /// At 0.75 the colour is halfway between the keys at 0.5 and 1: green is 0.5 and alpha the mean
    /// of 1 and 0.5. Alpha is blended like the other channels.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0f, 0f, 1f)]
    [InlineData(0.5f, 1f, 0f, 0f, 1f)]
    [InlineData(0.75f, 1f, 0.5f, 0f, 0.75f)]
    [InlineData(3f, 1f, 1f, 0f, 0.5f)]
    public void A_gradient_blends_every_channel_between_keys_and_holds_its_ends(float time, float r, float g, float b, float a)
    {
        var gradient = new Gradient(new GradientKey(1f, new Color(1f, 1f, 0f, 0.5f)), new GradientKey(0f, new Color(0f, 0f, 0f, 1f)),
            new GradientKey(0.5f, new Color(1f, 0f, 0f, 1f)));
        Assert.Equal(new Color(r, g, b, a), gradient.Evaluate(time));
    }

    [Fact]
    public void A_gradient_without_keys_is_white() => Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));

    /// <summary>
    /// Half of the 90 degree turn is 45 degrees, so both parts are 0.7071 and the length stays 1; a
    /// straight blend would give 0.5 each. A fraction of 2 is held at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0.5f, 0.7071068f, 0f, 0.7071068f)]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(2f, 1f, 0f, 0f)]
    public void Slerp_turns_by_the_fraction_of_the_angle(float t, float x, float y, float z)
    {
        var v = MathEx.Slerp(Vector3.UnitZ, Vector3.UnitX, t);
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
        Assert.Equal(z, v.Z, 5);
    }

    [Fact]
    public void Slerp_interpolates_the_length_and_copes_with_opposite_and_zero_vectors()
    {
        // Length and direction are blended separately: the mean of 2 and 4 is 3, at half of the
        // right angle.
        var half = MathEx.Slerp(new Vector3(0f, 0f, 2f), new Vector3(4f, 0f, 0f), 0.5f);
        Assert.Equal(3f, half.Length(), 5);
        Assert.Equal(45f, MathEx.Angle(half, Vector3.UnitZ), 3);

        // Opposite vectors do not say which way to turn, so the test accepts any perpendicular
        // direction and checks only length and angle.
        var opposite = MathEx.Slerp(Vector3.UnitZ, -Vector3.UnitZ, 0.5f);
        Assert.Equal(1f, opposite.Length(), 5);
        Assert.Equal(90f, MathEx.Angle(opposite, Vector3.UnitZ), 3);

        // A zero vector has no direction to turn from, so the result is the straight blend.
        Assert.Equal(new Vector3(0f, 0f, 0.5f), MathEx.Slerp(Vector3.Zero, Vector3.UnitZ, 0.5f));
    }
}
