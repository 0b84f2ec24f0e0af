namespace Koban.Engine.Audio;

/// <summary>
/// Plays clips from its object's position. Its main playback (<see cref="Play"/>, <see cref="PlayScheduled"/>) plays
/// <see cref="Clip"/>, once or looping; one-shots (<see cref="PlayOneShot"/>) overlap it and each other. All of them
/// follow the source's current volume, pitch, position and output group. Playback runs on the audio clock, so
/// it goes on while game time is paused; it stops when the source is disabled or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Highest pitch factor.</summary>
    public const float MaxPitch = 8f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    // Made with the source, so a pooled copy brought back keeps it (emptied) instead of making one on its first play.
    [RuntimeState] private readonly SourcePlayback _playback = new();

    /// <summary>The clip of the main playback. Changing it stops the main playback.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _playback.PendingPosition = 0;
            if (_playback.Main is not null) World.Audio.StopVoices(this, mainOnly: true);
        }
    }

    /// <summary>Whether the main playback starts over at the clip's end; takes effect at once while playing.</summary>
    public bool Loop { get; set; }

    /// <summary>Starts the main playback when the source becomes active and enabled (if it has a clip).</summary>
    public bool AutoPlay { get; set; } = true;

    /// <summary>Linear gain, clamped to 0 … 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(Finite(value), 0f, 1f);
    }

    /// <summary>Playback speed factor (2 = an octave up and half as long), clamped to 0 … <see cref="MaxPitch"/>.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(Finite(value), 0f, MaxPitch);
    }

    /// <summary>0: heard flat (no distance attenuation, centred); 1: fully positional; in between blends the two. Clamped to 0 … 1.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Math.Clamp(Finite(value), 0f, 1f);
    }

    /// <summary>World units up to which a positional source plays at full level; beyond it the level falls as minDistance ÷ distance.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = Math.Max(0f, Finite(value));
    }

    /// <summary>World units beyond which the level stops falling (it stays at minDistance ÷ maxDistance).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = Math.Max(0f, Finite(value));
    }

    /// <summary>The mixer group the source plays through; null plays straight to the output.</summary>
    public AudioMixerGroup? Output { get; set; }

    /// <summary>True while the main playback is playing or scheduled, or a one-shot is playing.</summary>
    public bool IsPlaying => _playback.IsSounding;

    /// <summary>True while the main playback is scheduled for a later audio time and has not begun.</summary>
    public bool IsScheduled => _playback.Main is { } v && v.StartSample > World.Audio.SamplesRendered;

    /// <summary>Position of the main playback in sample frames of <see cref="Clip"/>; set it to seek (or to pick where the next play starts).</summary>
    public int PlaybackSample
    {
        get => (int)(PositionFixed >> 32);
        set => PositionFixed = (long)Math.Max(0, value) << 32;
    }

    /// <summary>Position of the main playback in seconds of <see cref="Clip"/> at pitch 1.</summary>
    public float PlaybackTime
    {
        get => _clip is null ? 0f : (float)(PositionFixed / 4294967296.0 / _clip.Frequency);
        set => PositionFixed = _clip is null ? 0 : (long)Math.Round(Math.Max(0.0, Finite(value)) * _clip.Frequency * 4294967296.0);
    }

    /// <summary>The level of a positional source at <paramref name="distance"/> world units: 1 within <see cref="MinDistance"/>,
    /// minDistance ÷ distance beyond, held at its value at <see cref="MaxDistance"/>.</summary>
    public float RolloffGain(float distance) => Spatializer.Rolloff(distance, _minDistance, _maxDistance);

    /// <summary>Starts the main playback of <see cref="Clip"/> now (from the start, or from the position set while stopped).</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        World.Audio.StartMain(this, World.Audio.SamplesRendered);
    }

    /// <summary>
    /// Starts the main playback at <paramref name="audioTime"/> seconds on the audio clock
    /// (<see cref="GameClock.AudioTime"/>), exact to the output sample; a time already past starts at once.
    /// </summary>
    public void PlayScheduled(double audioTime)
    {
        Guard.Finite(audioTime, nameof(audioTime), "The start time must be a finite number of seconds.");
        if (!CanPlay()) return;
        var start = (long)Math.Round(audioTime * AudioSystem.SampleRate);
        World.Audio.StartMain(this, Math.Max(start, World.Audio.SamplesRendered));
    }

    /// <summary>Plays <paramref name="clip"/> once now at this source's volume × <paramref name="volumeScale"/>, over whatever else plays; a null clip plays nothing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay()) return;
        World.Audio.StartOneShot(this, clip, Math.Max(0f, Finite(volumeScale)));
    }

    /// <summary>Stops the main playback and every one-shot; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        _playback.PendingPosition = 0;
        if (_playback.IsSounding) World.Audio.StopVoices(this, mainOnly: false);
    }

    protected internal override void OnEnabled()
    {
        if (AutoPlay && _clip is not null) Play();
    }

    protected internal override void OnDisabled() => Stop();

    /// <summary>This source's playing state.</summary>
    internal SourcePlayback Playback => _playback;

    private long PositionFixed
    {
        get
        {
            return _playback.Main?.Position ?? _playback.PendingPosition;
        }
        set
        {
            if (_clip is not null) value = Math.Min(value, (long)_clip.LengthSamples << 32);
            var p = Playback;
            if (p.Main is { } v) v.Position = value;
            else p.PendingPosition = value;
        }
    }

    private bool CanPlay()
    {
        if (SceneObject.IsTemplate) throw new InvalidOperationException($"{this}: a template's audio source cannot play; play a copy.");
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{this}: cannot play a disabled audio source.");
        return false;
    }

    private static float Finite(float value) => Guard.Finite(value, nameof(value));

    private static double Finite(double value) => Guard.Finite(value, nameof(value));
}
