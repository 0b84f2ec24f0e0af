using Koban.Engine.Hosting;

namespace Koban.Engine.Tests.Hosting;

public class FrameSamplesTests
{
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 1, 1, 1)]
    [InlineData(3, 2, 3, 3)]
    // 1 … 100: the 99th of a hundred is 99, not the worst.
    [InlineData(100, 50.5, 99, 100)]
    // Past the room taken up front: the growth keeps every sample.
    [InlineData(10_000, 5000.5, 9900, 10_000)]
    public void Mean_99th_percentile_and_worst_of_the_frames_added_in_any_order(int count, double mean, double p99, double worst)
    {
        var samples = new FrameSamples();
        // 1 … count added out of order (no count here is a multiple of 7), so the figures cannot lean on the order of arrival.
        for (var i = 0; i < count; i++) samples.Add((long)i * 7 % count + 1);

        Assert.Equal(count, samples.Count);
        Assert.Equal((mean, p99, worst), samples.Figures());
    }
}
