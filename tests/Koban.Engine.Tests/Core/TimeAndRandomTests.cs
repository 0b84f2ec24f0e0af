/*
 * Checks that the random generator repeats itself for a given seed and keeps to its ranges, and
 * that the clock tells scaled from unscaled time.
 */
namespace Koban.Engine.Tests.Core;

public class TimeAndRandomTests
{
    [Fact]
    public void Same_seed_gives_the_same_sequence_and_ranges_hold()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        var seqA = Enumerable.Range(0, 100).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(seqA, Enumerable.Range(0, 100).Select(_ => b.NextUInt()));
        Assert.NotEqual(seqA, Enumerable.Range(0, 100).Select(_ => c.NextUInt()));

        var r = new GameRandom(7);
        var ints = Enumerable.Range(0, 10_000).Select(_ => r.Range(0, 3)).ToArray();
        // The upper bound of an integer range is excluded: Range(0, 3) gives 0, 1 and 2, and
        // 10,000 draws are plenty to see all three.
        Assert.Equal([0, 1, 2], ints.Distinct().Order());
        var floats = Enumerable.Range(0, 10_000).Select(_ => r.Range(-2f, 2f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, -2f, 2f));
        Assert.All(Enumerable.Range(0, 1000), _ => Assert.True(r.InsideUnitSphere().Length() <= 1f));
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
    }

    [Fact]
    public void The_clock_scales_game_time_and_counts_frames()
    {
        var clock = new GameClock();
        clock.Advance(0.5f);
        clock.TimeScale = 2f;
        clock.Advance(0.5f);
        // 0.5 s at scale 1 plus 0.5 s at scale 2 makes 1.5 s; DeltaTime holds only the last step,
        // already scaled.
        Assert.Equal(1.5f, clock.Time);
        Assert.Equal(1f, clock.DeltaTime);
        Assert.Equal(1f, clock.UnscaledTime);
        Assert.Equal(2, clock.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = -1f);
        // Without an AudioClock the audio time follows unscaled time, hence 1.0 and not 1.5; once
        // set, the delegate's value is used.
        Assert.Equal(1.0, clock.AudioTime);
        clock.AudioClock = () => 3.25;
        Assert.Equal(3.25, clock.AudioTime);
    }
}
