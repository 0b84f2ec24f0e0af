namespace Koban.Engine.Audio;

/// <summary>
/// A fixed-size queue of interleaved stereo frames between the main thread, which fills it from the mixer,
/// and a sound device's own thread, which drains it. One producer and one consumer; no locks, no allocation.
/// </summary>
public sealed class SampleRing
{
    private readonly float[] _samples;
    private readonly long _mask;
    private long _written;
    private long _read;
    private long _shortReads;

    /// <summary>A ring holding up to <paramref name="capacityFrames"/> frames (rounded up to a power of two).</summary>
    public SampleRing(int capacityFrames)
    {
        if (capacityFrames is < 16 or > 1 << 24) throw new ArgumentOutOfRangeException(nameof(capacityFrames), capacityFrames, "The capacity must lie between 16 and 2^24 frames.");
        CapacityFrames = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)capacityFrames);
        _mask = CapacityFrames - 1;
        _samples = new float[CapacityFrames * AudioSystem.Channels];
    }

    public int CapacityFrames { get; }

    /// <summary>Frames queued and not yet read.</summary>
    public int QueuedFrames => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Reads that found fewer frames than asked for (the device heard silence for the rest).</summary>
    public long ShortReads => Volatile.Read(ref _shortReads);

    /// <summary>Producer side: renders up to <paramref name="frames"/> frames from <paramref name="audio"/> into free space; returns how many.</summary>
    public int FillFrom(AudioSystem audio, int frames)
    {
        ArgumentNullException.ThrowIfNull(audio);
        var written = _written;
        var free = CapacityFrames - (int)(written - Volatile.Read(ref _read));
        var n = Math.Clamp(frames, 0, free);
        var start = (int)(written & _mask);
        var first = Math.Min(n, CapacityFrames - start);
        audio.Render(_samples.AsSpan(start * AudioSystem.Channels, first * AudioSystem.Channels));
        audio.Render(_samples.AsSpan(0, (n - first) * AudioSystem.Channels));
        // Publish the frames only once their samples are in place.
        Volatile.Write(ref _written, written + n);
        return n;
    }

    /// <summary>
    /// Consumer side: copies queued frames into <paramref name="destination"/> (interleaved stereo) and fills what
    /// the queue could not supply with silence; returns the frames copied.
    /// </summary>
    public int Read(Span<float> destination)
    {
        var frames = destination.Length / AudioSystem.Channels;
        var read = _read;
        var n = (int)Math.Min(frames, Volatile.Read(ref _written) - read);
        var start = (int)(read & _mask);
        var first = Math.Min(n, CapacityFrames - start);
        _samples.AsSpan(start * AudioSystem.Channels, first * AudioSystem.Channels).CopyTo(destination);
        _samples.AsSpan(0, (n - first) * AudioSystem.Channels).CopyTo(destination[(first * AudioSystem.Channels)..]);
        destination[(n * AudioSystem.Channels)..].Clear();
        if (n < frames) Interlocked.Increment(ref _shortReads);
        Volatile.Write(ref _read, read + n);
        return n;
    }
}
