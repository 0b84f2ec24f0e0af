namespace Koban.Engine.Hosting;

/// <summary>
/// Per-frame milliseconds of a run, kept so that its mean, 99th percentile and worst can be given at the end: a mean
/// alone hides the spikes a player feels. Room for a minute at 60 fps is taken up front, then doubled as needed.
/// </summary>
public sealed class FrameSamples
{
    private double[] _samples = new double[4096];

    /// <summary>Samples added.</summary>
    public int Count { get; private set; }

    /// <summary>Adds one frame's milliseconds.</summary>
    public void Add(double milliseconds)
    {
        if (Count == _samples.Length) Array.Resize(ref _samples, _samples.Length * 2);
        _samples[Count++] = milliseconds;
    }

    /// <summary>Mean, 99th percentile and worst of the samples, milliseconds (zeros when there are none).</summary>
    public (double Mean, double P99, double Worst) Figures()
    {
        if (Count == 0) return (0, 0, 0);
        var sorted = _samples.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        var p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return (sorted.Average(), p99, sorted[^1]);
    }
}
