namespace Koban.Engine.Audio;

/// <summary>
/// A sound asset: PCM samples as floats in −1 … 1, channel-interleaved (left, right, left, … for stereo),
/// at its own sample rate. Clips are shared assets; copying an object shares its clips.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Longest clip in sample frames (about 12 hours at 48 kHz).</summary>
    public const int MaxLengthSamples = int.MaxValue / 2;

    private readonly float[] _data;

    private AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 (mono) or 2 (stereo) channels.");
        if (frequency is < 1000 or > 384_000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must lie between 1000 and 384000 Hz.");
        if (lengthSamples is < 1 or > MaxLengthSamples) throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, "A clip holds at least one sample frame.");
        Name = name;
        Channels = channels;
        Frequency = frequency;
        LengthSamples = lengthSamples;
        _data = new float[(long)lengthSamples * channels];
    }

    public string Name { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }

    /// <summary>Sample rate in hertz (sample frames per second).</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames (one frame holds one sample per channel).</summary>
    public int LengthSamples { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)((double)LengthSamples / Frequency);

    /// <summary>The interleaved samples, read by the mixer.</summary>
    internal float[] Data => _data;

    /// <summary>
    /// Creates a clip of <paramref name="lengthSamples"/> frames whose interleaved sample <c>i</c> is
    /// <paramref name="sampleAt"/>(i); for a mono clip <c>i</c> is the frame index, for stereo frame × 2 + channel.
    /// </summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, Func<int, float> sampleAt)
    {
        ArgumentNullException.ThrowIfNull(sampleAt);
        var clip = new AudioClip(name, lengthSamples, channels, frequency);
        var data = clip._data;
        for (var i = 0; i < data.Length; i++) data[i] = Sanitize(sampleAt(i));
        return clip;
    }

    /// <summary>Creates a clip of <paramref name="lengthSamples"/> frames filled by <paramref name="fill"/> (interleaved samples).</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, Action<Span<float>> fill)
    {
        ArgumentNullException.ThrowIfNull(fill);
        var clip = new AudioClip(name, lengthSamples, channels, frequency);
        fill(clip._data);
        clip.SanitizeAll();
        return clip;
    }

    /// <summary>Creates a clip from interleaved samples; the frame count is the sample count ÷ channels.</summary>
    public static AudioClip Create(string name, int channels, int frequency, ReadOnlySpan<float> interleaved)
    {
        if (channels is 1 or 2 && interleaved.Length % channels != 0)
            throw new ArgumentException("The sample count must be a whole number of frames.", nameof(interleaved));
        var clip = new AudioClip(name, channels is 1 or 2 ? interleaved.Length / channels : 0, channels, frequency);
        interleaved.CopyTo(clip._data);
        clip.SanitizeAll();
        return clip;
    }

    /// <summary>Copies interleaved samples, starting at frame <paramref name="offsetSamples"/>, into <paramref name="destination"/>.</summary>
    public void ReadSamples(Span<float> destination, int offsetSamples = 0)
    {
        var start = CheckRange(offsetSamples, destination.Length);
        _data.AsSpan(start, destination.Length).CopyTo(destination);
    }

    /// <summary>Overwrites interleaved samples starting at frame <paramref name="offsetSamples"/>; playing sources hear the change.</summary>
    public void WriteSamples(ReadOnlySpan<float> samples, int offsetSamples = 0)
    {
        var start = CheckRange(offsetSamples, samples.Length);
        var target = _data.AsSpan(start, samples.Length);
        samples.CopyTo(target);
        for (var i = 0; i < target.Length; i++) target[i] = Sanitize(target[i]);
    }

    public override string ToString() => $"{Name} ({LengthSamples} frames, {Channels} ch, {Frequency} Hz)";

    private int CheckRange(int offsetSamples, int sampleCount)
    {
        var start = (long)offsetSamples * Channels;
        if (offsetSamples < 0 || start + sampleCount > _data.Length)
            throw new ArgumentOutOfRangeException(nameof(offsetSamples), offsetSamples, "The range runs outside the clip.");
        return (int)start;
    }

    private void SanitizeAll()
    {
        for (var i = 0; i < _data.Length; i++) _data[i] = Sanitize(_data[i]);
    }

    // A NaN or infinity would poison every mix it reaches; store silence instead.
    private static float Sanitize(float s) => float.IsFinite(s) ? s : 0f;
}
