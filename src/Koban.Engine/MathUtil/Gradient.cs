namespace Koban.Engine;

/// <summary>
/// A colour gradient through keys, evaluated at a time: each channel (alpha included) blends linearly between
/// neighbouring keys, the first key's colour holds before the first key and the last key's after the last. A
/// gradient without keys is white everywhere. Gradients are shared assets.
/// </summary>
public sealed class Gradient
{
    private readonly GradientKey[] _keys;

    /// <summary>A gradient through <paramref name="keys"/>, sorted by time (keys at equal times keep their order).</summary>
    public Gradient(params ReadOnlySpan<GradientKey> keys)
    {
        var given = keys.ToArray();
        foreach (var k in given)
            if (!float.IsFinite(k.Time)) throw new ArgumentException($"Gradient key {k} has no finite time.", nameof(keys));
        _keys = [.. given.Select((k, i) => (k, i)).OrderBy(p => p.k.Time).ThenBy(p => p.i).Select(p => p.k)];
    }

    /// <summary>The keys in time order.</summary>
    public ReadOnlySpan<GradientKey> Keys => _keys;

    /// <summary>From <paramref name="from"/> at time 0 to <paramref name="to"/> at time 1.</summary>
    public static Gradient Between(Color from, Color to) => new(new GradientKey(0f, from), new GradientKey(1f, to));

    /// <summary>The colour at <paramref name="time"/>.</summary>
    public Color Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return Color.White;
        if (!(time > keys[0].Time)) return keys[0].Color;
        var last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Color;
        var i = 1;
        while (keys[i].Time <= time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        return Color.Lerp(a.Color, b.Color, (time - a.Time) / (b.Time - a.Time));
    }
}
