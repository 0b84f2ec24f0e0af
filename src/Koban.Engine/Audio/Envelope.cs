namespace Koban.Engine.Audio;

/// <summary>
/// An attack-decay-sustain-release gain envelope. Times are in seconds; <see cref="Sustain"/> is the level
/// (0 … 1) held between the decay and the release.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>
    /// The gain at <paramref name="time"/> seconds for a note held <paramref name="noteLength"/> seconds: it rises
    /// 0 → 1 over the attack, falls to the sustain level over the decay, holds, and fades to 0 over the release
    /// that starts at <paramref name="noteLength"/> (from whatever level the note reached by then).
    /// </summary>
    public float At(double time, double noteLength)
    {
        if (time < 0) return 0f;
        if (time < noteLength) return Held(time);
        var released = time - noteLength;
        if (!(Release > 0f) || released >= Release) return 0f;
        return (float)(Held(noteLength) * (1.0 - released / Release));
    }

    /// <summary>Seconds from the start until the release of a note held <paramref name="noteLength"/> seconds has ended.</summary>
    public double TotalLength(double noteLength) => noteLength + Math.Max(0f, Release);

    private float Held(double time)
    {
        var sustain = Math.Clamp(Sustain, 0f, 1f);
        if (time < Attack) return (float)(time / Attack);
        var t = time - Math.Max(0f, Attack);
        if (t < Decay) return (float)(1.0 - (1.0 - sustain) * (t / Decay));
        return sustain;
    }
}
