using Koban.Engine;

namespace Koban.Game;

/// <summary>A pair of floats to interpolate between.</summary>
public struct MinMaxFloat
{
    public float min;
    public float max;

    /// <summary><c>min + (max − min) × t</c> with t = <paramref name="ratio"/> clamped to 0..1.</summary>
    public readonly float GetValueFromRatio(float ratio) => MathEx.Lerp(min, max, ratio);
}
