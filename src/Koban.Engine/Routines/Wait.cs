namespace Koban.Engine;

/// <summary>What a routine can yield besides <c>null</c> (resume next frame) and another <see cref="Routine"/>.</summary>
public abstract class Wait
{
    /// <summary>Resume once <paramref name="seconds"/> of game time have passed (frozen while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new GameSeconds(seconds);

    /// <summary>Resume once <paramref name="seconds"/> of unscaled time have passed.</summary>
    public static Wait RealSeconds(float seconds) => new RealSecondsWait(seconds);

    /// <summary>Resume in the first frame in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Resume after <paramref name="frames"/> frames.</summary>
    public static Wait Frames(int frames) => new FramesWait(frames);

    /// <summary>Called once when the routine starts waiting.</summary>
    internal virtual void Begin(GameClock clock) { }

    /// <summary>True once the routine may go on.</summary>
    internal abstract bool IsOver(GameClock clock);

    private sealed class GameSeconds(float seconds) : Wait
    {
        private double _until;

        internal override void Begin(GameClock clock) => _until = clock.TimeAsDouble + seconds;

        internal override bool IsOver(GameClock clock) => clock.TimeAsDouble >= _until;
    }

    private sealed class RealSecondsWait(float seconds) : Wait
    {
        private float _until;

        internal override void Begin(GameClock clock) => _until = clock.UnscaledTime + seconds;

        internal override bool IsOver(GameClock clock) => clock.UnscaledTime >= _until;
    }

    private sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override bool IsOver(GameClock clock) => condition();
    }

    private sealed class FramesWait(int frames) : Wait
    {
        private long _until;

        internal override void Begin(GameClock clock) => _until = clock.FrameCount + Math.Max(1, frames);

        internal override bool IsOver(GameClock clock) => clock.FrameCount >= _until;
    }
}
