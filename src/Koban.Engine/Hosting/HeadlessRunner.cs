namespace Koban.Engine.Hosting;

/// <summary>
/// Runs a world without a window at a fixed step: a given number of frames, or until the game asks to quit
/// (<see cref="AppLifetime"/>) or the caller cancels.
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
    /// Steps <paramref name="frames"/> frames (all of them when null), stopping early after a frame in which
    /// the game asked to quit, or when <paramref name="cancel"/> fires. Returns the number of frames run.
    /// </summary>
    public long Run(long? frames, CancellationToken cancel = default)
    {
        var lifetime = AppLifetime.Of(World);
        long run = 0;
        while ((frames is null || run < frames) && !lifetime.QuitRequested && !cancel.IsCancellationRequested)
        {
            World.Step(FixedDelta);
            run++;
        }
        return run;
    }
}
