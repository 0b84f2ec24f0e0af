/*
 * Checks that float, colour and vector pairs turn a ratio into min + (max − min) × ratio, with a
 * ratio outside 0 to 1 held at the nearer end, as 3 gives 6 for the pair 2 and 6.
 */
using System.Numerics;
using Koban.Engine;

namespace Koban.Game.Tests.Utilities;

public class MinMaxTests
{
    [Theory]
    [InlineData(0.5f, 4f)]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(1f, 6f)]
    [InlineData(3f, 6f)]
    public void Float_ratio_is_clamped_to_the_pair(float ratio, float expected) =>
        Assert.Equal(expected, new MinMaxFloat { min = 2, max = 6 }.GetValueFromRatio(ratio));

    [Fact]
    public void Colours_and_vectors_interpolate_component_by_component()
    {
        var colour = new MinMaxColor { min = new Color(0, 0, 0, 1), max = new Color(1, 1, 1, 0) };
        // Alpha runs downwards, as min may exceed max in a component: 1 + (0 − 1) × 0.25 = 0.75.
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.75f), colour.GetValueFromRatio(0.25f));
        Assert.Equal(colour.max, colour.GetValueFromRatio(9f));

        var vector = new MinMaxVector3 { min = new Vector3(0, 10, -2), max = new Vector3(4, 0, 2) };
        Assert.Equal(new Vector3(1, 7.5f, -1), vector.GetValueFromRatio(0.25f));
        Assert.Equal(vector.min, vector.GetValueFromRatio(-0.5f));

        // min + (max − min) × t to the last bit, as the float pair computes it (a blend of min and max rounds otherwise).
        var odd = new MinMaxVector3 { min = new Vector3(1.4245558f), max = new Vector3(-4.7136316f) };
        Assert.Equal(new Vector3(-0.097893596f), odd.GetValueFromRatio(0.24802914f));
        // Compared without a tolerance, so the scalar and vector results must round alike.
        Assert.Equal(-0.097893596f, new MinMaxFloat { min = 1.4245558f, max = -4.7136316f }.GetValueFromRatio(0.24802914f));
    }
}
