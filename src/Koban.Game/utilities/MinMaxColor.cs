using Koban.Engine;

namespace Koban.Game;

/// <summary>A pair of colours to interpolate between, channel by channel.</summary>
public struct MinMaxColor
{
    public Color min;
    public Color max;

    /// <summary>Each channel <c>min + (max − min) × t</c> with t = <paramref name="ratio"/> clamped to 0..1.</summary>
    public readonly Color GetValueFromRatio(float ratio) => Color.Lerp(min, max, ratio);
}
