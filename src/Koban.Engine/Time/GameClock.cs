namespace Koban.Engine;

/// <summary>
/// The frame clock. Game time advances by the frame's delta × <see cref="TimeScale"/>; a scale of 0 freezes
/// game time and everything that waits on it. Unscaled time always advances.
/// </summary>
public sealed class GameClock
{
    private double _time;
    private double _unscaledTime;
    private float _timeScale = 1f;

    /// <summary>Seconds of game time since the world started.</summary>
    public float Time => (float)_time;

    /// <summary>Seconds of game time since the world started, in double precision.</summary>
    public double TimeAsDouble => _time;

    /// <summary>Game-time seconds this frame advanced (delta × time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since the world started (ignores the time scale).</summary>
    public float UnscaledTime => (float)_unscaledTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier of game time; 0 pauses, 1 is real speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            _timeScale = Guard.FiniteNotNegative(value, nameof(value), "Time scale must be a finite value ≥ 0.");
        }
    }

    /// <summary>Frames started so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// Seconds on the audio clock. The audio mixer drives it from the samples it rendered; until a mixer
    /// runs it follows unscaled frame time.
    /// </summary>
    public double AudioTime => AudioClock?.Invoke() ?? _unscaledTime;

    /// <summary>Source of <see cref="AudioTime"/>; set by the audio system.</summary>
    public Func<double>? AudioClock { get; set; }

    internal void Advance(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f) || !float.IsFinite(unscaledDelta)) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        _unscaledTime += unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        _time += DeltaTime;
    }
}
