namespace Koban.Engine.Hosting;

/// <summary>
/// Runs a world without a window at a fixed step: a given number of frames, or until the game asks to quit
/// (<see cref="AppLifetime"/>) or the caller cancels. Replaying a recording (<see cref="Replay"/>), each frame takes the
/// recorded delta time, screen size and freed cursor instead.
/// </summary>
public sealed class HeadlessRunner
{
    /// <summary>The step used when none is given: 1/60 s.</summary>
    public const float DefaultFixedDelta = 1f / 60f;

    public HeadlessRunner(World world, float fixedDelta = DefaultFixedDelta)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        FixedDelta = Guard.Positive(fixedDelta, nameof(fixedDelta), "The step must be a positive number of seconds.");
    }

    public World World { get; }

    /// <summary>Unscaled seconds per frame.</summary>
    public float FixedDelta { get; }

    /// <summary>
    /// A recording (<see cref="ScriptedInputDevice.IsRecording"/>) whose frame times replace <see cref="FixedDelta"/>; the
    /// world's input device plays its events. A run without a frame count ends where the recording does.
    /// </summary>
    public ScriptedInputDevice? Replay { get; init; }

    /// <summary>
    /// Steps <paramref name="frames"/> frames (all of them when null), stopping early after a frame in which
    /// the game asked to quit, or when <paramref name="cancel"/> fires. Returns the number of frames run.
    /// </summary>
    /// <exception cref="InputScriptException">The replayed recording has no time for a frame the run reaches (it ends early);
    /// the frame is not run.</exception>
    public long Run(long? frames, CancellationToken cancel = default)
    {
        var lifetime = AppLifetime.Of(World);
        var timings = FrameTimings.Of(World);
        long run = 0;
        while ((frames is null || run < frames) && !lifetime.QuitRequested && !cancel.IsCancellationRequested)
        {
            var delta = FixedDelta;
            if (Replay is { } replay && !BeginReplayedFrame(replay, frames is null, out delta)) break;
            if (timings is not null) timings.Step(World, delta);
            else World.Step(delta);
            run++;
        }
        return run;
    }

    /// <summary>Applies what the recording holds for the next frame before it; false when the recorded run ended before it.</summary>
    private bool BeginReplayedFrame(ScriptedInputDevice replay, bool toTheEnd, out float delta)
    {
        var frame = World.Clock.FrameCount + 1;
        delta = 0f;
        if (toTheEnd && replay.EndFrame is { } end && frame > end) return false;
        if (!replay.TryGetFrameTime(frame, out delta)) throw replay.EndsBefore(frame);
        // Where the window applied them: between the frames.
        if (replay.TryGetScreenChange(frame, out var screen)) World.Device.Screen.Resize(screen.Width, screen.Height);
        if (replay.TryGetCursorFreedChange(frame, out var freed)) World.Input.CursorFreed = freed;
        return true;
    }
}
