using System.Numerics;
using Koban.Engine;

namespace Koban.Game;

/// <summary>A pair of vectors to interpolate between, component by component.</summary>
public struct MinMaxVector3
{
    public Vector3 min;
    public Vector3 max;

    /// <summary>Each component <c>min + (max − min) × t</c> with t = <paramref name="ratio"/> clamped to 0..1.</summary>
    public readonly Vector3 GetValueFromRatio(float ratio) => min + (max - min) * MathEx.Clamp01(ratio);
}
