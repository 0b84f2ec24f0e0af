namespace Koban.Engine.Audio;

/// <summary>
/// Waveforms and helpers for sounds made in code. Every function is a pure function of time in seconds
/// (and a seed for noise), so clips built from them are the same on every run.
/// </summary>
public static class Synth
{
    private const double Tau = Math.PI * 2.0;

    /// <summary>Sine wave of <paramref name="frequency"/> Hz at <paramref name="time"/> seconds, in −1 … 1.</summary>
    public static float Sine(double time, double frequency) => (float)Math.Sin(Tau * frequency * time);

    /// <summary>Square wave: +1 for the first <paramref name="duty"/> fraction of each period, −1 for the rest.</summary>
    public static float Square(double time, double frequency, double duty = 0.5) => Phase(time, frequency) < duty ? 1f : -1f;

    /// <summary>Rising saw wave from −1 to 1 over each period.</summary>
    public static float Saw(double time, double frequency) => (float)(2.0 * Phase(time, frequency) - 1.0);

    /// <summary>Triangle wave: −1 at the start of each period, +1 half-way.</summary>
    public static float Triangle(double time, double frequency)
    {
        var p = Phase(time, frequency);
        return (float)(p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p);
    }

    /// <summary>
    /// Sine whose frequency sweeps linearly from <paramref name="startFrequency"/> to <paramref name="endFrequency"/>
    /// over <paramref name="duration"/> seconds and stays at the end frequency after; the phase is continuous.
    /// </summary>
    public static float Chirp(double time, double startFrequency, double endFrequency, double duration)
    {
        if (!(duration > 0)) return Sine(time, endFrequency);
        var sweep = Math.Min(time, duration);
        var cycles = startFrequency * sweep + (endFrequency - startFrequency) * sweep * sweep / (2.0 * duration);
        if (time > duration) cycles += endFrequency * (time - duration);
        return (float)Math.Sin(Tau * cycles);
    }

    /// <summary>White noise in −1 … 1: a hash of <paramref name="seed"/> and the sample <paramref name="index"/>.</summary>
    public static float Noise(uint seed, long index)
    {
        var z = (ulong)index * 0x9E3779B97F4A7C15UL + seed * 0xD1B54A32D192ED03UL + 0x632BE59BD9B4E019UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (float)((z >> 40) * (2.0 / (1UL << 24)) - 1.0);
    }

    /// <summary>
    /// Noise that changes <paramref name="rate"/> times per second, smoothly interpolated between random values:
    /// a low rumble at low rates (explosions), hiss at high ones.
    /// </summary>
    public static float SmoothNoise(uint seed, double time, double rate)
    {
        var x = time * rate;
        var i = (long)Math.Floor(x);
        var f = x - i;
        var s = f * f * (3.0 - 2.0 * f);
        var a = Noise(seed, i);
        return (float)(a + (Noise(seed, i + 1) - a) * s);
    }

    /// <summary>
    /// A mono clip of <paramref name="seconds"/> seconds at <paramref name="frequency"/> Hz whose sample at time t
    /// is <paramref name="signal"/>(t), clamped to −1 … 1.
    /// </summary>
    public static AudioClip Render(string name, double seconds, Func<double, float> signal, int frequency = AudioSystem.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(signal);
        Guard.Positive(seconds, nameof(seconds), "The length must be positive.");
        var frames = (int)Math.Min(AudioClip.MaxLengthSamples, Math.Max(1, Math.Round(seconds * frequency)));
        var step = 1.0 / frequency;
        return AudioClip.Create(name, frames, 1, frequency, i => Math.Clamp(signal(i * step), -1f, 1f));
    }

    /// <summary>
    /// A mono tone: <paramref name="wave"/> at <paramref name="pitch"/> Hz shaped by <paramref name="envelope"/>, held
    /// <paramref name="noteLength"/> seconds plus its release, scaled by <paramref name="volume"/>.
    /// </summary>
    public static AudioClip Tone(string name, Func<double, double, float> wave, double pitch, Envelope envelope, double noteLength, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(wave);
        return Render(name, envelope.TotalLength(noteLength), t => volume * envelope.At(t, noteLength) * wave(t, pitch));
    }

    private static double Phase(double time, double frequency)
    {
        var cycles = time * frequency;
        return cycles - Math.Floor(cycles);
    }
}
