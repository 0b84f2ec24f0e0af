using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Koban.Engine;
using Koban.Engine.Audio;
using Raylib_cs;

namespace Koban.Desktop.Audio;

/// <summary>
/// Plays the world's mixer on the sound device. The main thread renders the mix into a small queue each frame
/// (<see cref="Pump"/>, keeping <see cref="LatencyFrames"/> frames ahead); the device's thread drains the queue
/// through a Raylib audio stream (48 kHz, 32-bit float, stereo). While it runs the mixer is in
/// <see cref="AudioRenderMode.External"/> mode, so frames do not render on their own. Without a sound device the
/// output stays inactive, logs one line, and the world keeps rendering per frame (recording still works).
/// One output per process: the device callback has no context argument.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IDisposable
{
    /// <summary>Default frames kept queued ahead of the device: about 43 ms.</summary>
    public const int DefaultLatencyFrames = 2048;

    private const int RingFrames = 16384;
    private static SampleRing? s_ring;
    private static RaylibAudioOutput? s_current;

    private readonly World _world;
    private readonly SampleRing? _ring;
    private AudioStream _stream;
    private long _lastShortReads;

    private RaylibAudioOutput(World world, SampleRing? ring, AudioStream stream, int latencyFrames)
    {
        _world = world;
        _ring = ring;
        _stream = stream;
        LatencyFrames = latencyFrames;
    }

    /// <summary>True while the device plays the mix.</summary>
    [MemberNotNullWhen(true, nameof(_ring))]
    public bool IsActive => _ring is not null && s_current == this;

    /// <summary>Frames the queue is kept filled to; raised on its own when the device runs dry.</summary>
    public int LatencyFrames { get; private set; }

    /// <summary>Times the device found the queue short (heard a gap).</summary>
    public long Underruns => _ring?.ShortReads ?? 0;

    /// <summary>
    /// Opens the sound device and starts playing <paramref name="world"/>'s mix. Call on the main thread, then
    /// <see cref="Pump"/> once per frame and <see cref="Stop"/> at the end. With no usable device the returned output
    /// is inactive (its methods do nothing).
    /// </summary>
    public static RaylibAudioOutput Start(World world, int latencyFrames = DefaultLatencyFrames)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (latencyFrames is < 256 or > RingFrames / 2) throw new ArgumentOutOfRangeException(nameof(latencyFrames), latencyFrames, $"The latency must lie between 256 and {RingFrames / 2} frames.");
        if (s_current is not null) throw new InvalidOperationException("An audio output is already running; stop it first.");
        if (!OpenDevice(world, out var stream))
            return new RaylibAudioOutput(world, null, default, latencyFrames);
        var ring = new SampleRing(RingFrames);
        var output = new RaylibAudioOutput(world, ring, stream, latencyFrames);
        world.Audio.Mode = AudioRenderMode.External;
        ring.FillFrom(world.Audio, latencyFrames);
        s_ring = ring;
        s_current = output;
        Raylib.SetAudioStreamCallback(stream, &Feed);
        Raylib.PlayAudioStream(stream);
        return output;
    }

    /// <summary>Tops the queue up to <see cref="LatencyFrames"/> from the mixer; call once per frame on the main thread.</summary>
    public void Pump()
    {
        if (!IsActive) return;
        var shortReads = _ring.ShortReads;
        if (shortReads != _lastShortReads)
        {
            _lastShortReads = shortReads;
            if (LatencyFrames < RingFrames / 2)
            {
                LatencyFrames = Math.Min(RingFrames / 2, LatencyFrames * 3 / 2);
                _world.Log.Info($"Audio: the sound device ran dry; keeping {LatencyFrames} frames ahead now.");
            }
        }
        _ring.FillFrom(_world.Audio, LatencyFrames - _ring.QueuedFrames);
    }

    /// <summary>Stops playback, closes the device and hands rendering back to the frames.</summary>
    public void Stop()
    {
        if (!IsActive) return;
        Raylib.StopAudioStream(_stream);
        // Unloading waits for the device thread, so the callback no longer runs afterwards.
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        _stream = default;
        s_ring = null;
        s_current = null;
        _world.Audio.Mode = AudioRenderMode.Frame;
    }

    public void Dispose() => Stop();

    private static bool OpenDevice(World world, out AudioStream stream)
    {
        stream = default;
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                world.Log.Warning("Audio: no sound device; the game runs without sound.");
                return false;
            }
            stream = Raylib.LoadAudioStream(AudioSystem.SampleRate, 32, AudioSystem.Channels);
            if (Raylib.IsAudioStreamValid(stream)) return true;
            Raylib.CloseAudioDevice();
            world.Log.Warning("Audio: the sound device refused a 48 kHz float stereo stream; the game runs without sound.");
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            world.Log.Warning($"Audio: the audio library is missing ({e.Message}); the game runs without sound.");
            return false;
        }
    }

    /// <summary>The device thread asks for <paramref name="frames"/> frames of float stereo.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Feed(void* buffer, uint frames)
    {
        var destination = new Span<float>(buffer, (int)Math.Min(frames, int.MaxValue / 2) * AudioSystem.Channels);
        if (Volatile.Read(ref s_ring) is { } ring) ring.Read(destination);
        else destination.Clear();
    }
}
