namespace Koban.Engine;

/// <summary>
/// A float-to-float curve through keys, evaluated at a time: cubic Hermite segments between neighbouring keys
/// (shaped by their tangents), the first key's value before the first key and the last key's value after the last.
/// A curve without keys is 0 everywhere. Curves are shared assets: build them once, read them from anywhere.
/// </summary>
public sealed class Curve
{
    private readonly CurveKey[] _keys;

    /// <summary>A curve through <paramref name="keys"/>, which are sorted by time (keys at equal times keep their order).</summary>
    public Curve(params ReadOnlySpan<CurveKey> keys)
    {
        foreach (var k in keys)
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value) || !float.IsFinite(k.InTangent) || !float.IsFinite(k.OutTangent))
                throw new ArgumentException($"Curve key {k} is not finite.", nameof(keys));
        var given = keys.ToArray();
        _keys = [.. given.Select((k, i) => (k, i)).OrderBy(p => p.k.Time).ThenBy(p => p.i).Select(p => p.k)];
    }

    /// <summary>The keys in time order.</summary>
    public ReadOnlySpan<CurveKey> Keys => _keys;

    /// <summary>A straight line from (<paramref name="t0"/>, <paramref name="v0"/>) to (<paramref name="t1"/>, <paramref name="v1"/>), held flat outside.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>A smooth S from (<paramref name="t0"/>, <paramref name="v0"/>) to (<paramref name="t1"/>, <paramref name="v1"/>), flat at both ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) => new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    /// <summary>The same value everywhere.</summary>
    public static Curve Constant(float value) => new(new CurveKey(0f, value));

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        if (float.IsNaN(time)) return keys[0].Value;
        if (time <= keys[0].Time) return keys[0].Value;
        var last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;
        // Binary search for the segment [a, b] with a.Time <= time < b.Time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        var span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
