using System.Numerics;

namespace Koban.Engine.Audio;

/// <summary>
/// The world's audio: its sources and listener, and the software mixer that renders them at
/// <see cref="SampleRate"/> Hz, interleaved stereo float. The mixer drives the audio clock
/// (<see cref="GameClock.AudioTime"/> = samples rendered ÷ <see cref="SampleRate"/>), so scheduled playback is
/// exact to the sample. In <see cref="AudioRenderMode.Frame"/> mode (the default) every frame renders exactly its
/// unscaled duration; a sound device switches to <see cref="AudioRenderMode.External"/> and pulls blocks through
/// <see cref="Render"/>. Everything runs on the main thread.
/// </summary>
public sealed partial class AudioSystem : WorldSystem, IDisposable
{
    /// <summary>Output sample rate in hertz.</summary>
    public const int SampleRate = 48_000;

    /// <summary>Output channels (interleaved left, right).</summary>
    public const int Channels = 2;

    private readonly World _world;
    private readonly ComponentRegistry<AudioListener> _listeners;
    private long _samplesRendered;
    private double _pendingFrameSamples;
    private AudioRenderMode _mode;
    private WavWriter? _recorder;

    internal AudioSystem(World world) : base(world, SystemPhase.BeforeDrawing)
    {
        _world = world;
        _listeners = Track<AudioListener>();
        Track<AudioSource>(removed: s => StopVoices(s, mainOnly: false));
        world.Clock.AudioClock = () => Time;
    }

    /// <summary>Whether frames render audio themselves or an outside output pulls it.</summary>
    public AudioRenderMode Mode
    {
        get => _mode;
        set
        {
            // Frame rendering resumes from now; time spent under an outside output is not rendered again.
            if (value == AudioRenderMode.Frame && _mode != value) _pendingFrameSamples = 0;
            _mode = value;
        }
    }

    /// <summary>Sample frames rendered since the world started.</summary>
    public long SamplesRendered => _samplesRendered;

    /// <summary>Seconds of audio rendered since the world started: the audio clock.</summary>
    public double Time => _samplesRendered / (double)SampleRate;

    /// <summary>The listener in use: the first active and enabled one, or null (the world origin facing +z).</summary>
    public AudioListener? Listener => _listeners.FirstActive();

    /// <summary>Clips playing or scheduled, over all sources.</summary>
    public int ActiveVoices => _voices.Count;

    /// <summary>True while <see cref="StartRecording"/> is writing a file.</summary>
    public bool IsRecording => _recorder is not null;

    /// <summary>
    /// Writes everything the mixer renders from now on to <paramref name="path"/> as a 16-bit PCM stereo WAV file at
    /// <see cref="SampleRate"/> Hz. The header is kept valid as the file grows and finished by <see cref="StopRecording"/>.
    /// </summary>
    public void StartRecording(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (_recorder is not null) throw new InvalidOperationException("Audio is already being recorded; stop the current recording first.");
        _recorder = new WavWriter(path, SampleRate, Channels);
    }

    /// <summary>Finishes and closes the recording, if one runs.</summary>
    public void StopRecording()
    {
        var r = _recorder;
        _recorder = null;
        r?.Dispose();
    }

    /// <summary>Finishes the recording, if one runs; the mixer itself holds nothing else to release.</summary>
    public void Dispose() => StopRecording();

    /// <summary>
    /// Plays <paramref name="clip"/> once at a world position on a new object that is destroyed when the sound ends:
    /// fully positional, at <paramref name="volume"/> (0 … 1). A null clip plays nothing and returns null.
    /// </summary>
    public AudioSource? PlayAt(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return null;
        var obj = _world.CreateObject("One-shot audio");
        obj.Transform.Position = position;
        var source = obj.Add<AudioSource>();
        source.AutoPlay = false;
        source.Clip = clip;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.Playback.DestroyWhenSilent = true;
        source.Play();
        return source;
    }

    /// <summary>Renders the frame's share of samples in <see cref="AudioRenderMode.Frame"/> mode, carrying fractions of a sample over.</summary>
    protected internal override void Step()
    {
        if (_mode != AudioRenderMode.Frame) return;
        _pendingFrameSamples += _world.Clock.UnscaledDeltaTime * (double)SampleRate;
        var frames = (long)Math.Floor(_pendingFrameSamples);
        _pendingFrameSamples -= frames;
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, BlockFrames);
            Render(_frameScratch.AsSpan(0, n * Channels));
            frames -= n;
        }
    }
}
