using System.Numerics;

namespace Koban.Engine.Audio;

/// <summary>Distance attenuation and stereo panning of positional sources.</summary>
internal static class Spatializer
{
    private static readonly float s_sqrt2 = MathF.Sqrt(2f);

    /// <summary>1 within <paramref name="min"/>, min ÷ distance beyond, held at min ÷ max past <paramref name="max"/>.</summary>
    public static float Rolloff(float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (min <= 0f) return 0f;
        return min / Math.Min(distance, Math.Max(max, min));
    }

    /// <summary>
    /// Left and right gains of a source at <paramref name="offset"/> from the listener (world space), blended
    /// between flat (1, 1) and positional by <paramref name="blend"/>. Panning is equal-power, normalised to unity at
    /// the centre: with pan p = x ÷ distance in the listener's frame and θ = (p + 1)·π/4 the gains are √2·cos θ and √2·sin θ.
    /// </summary>
    public static (float Left, float Right) Gains(Vector3 offset, Quaternion listenerInverse, float blend, float min, float max)
    {
        if (blend <= 0f) return (1f, 1f);
        var distance = offset.Length();
        var level = 1f + (Rolloff(distance, min, max) - 1f) * blend;
        if (!(distance > 1e-6f)) return (level, level);
        var pan = Vector3.Transform(offset, listenerInverse).X / distance * blend;
        if (pan == 0f) return (level, level);
        var theta = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        return (level * s_sqrt2 * MathF.Cos(theta), level * s_sqrt2 * MathF.Sin(theta));
    }
}
