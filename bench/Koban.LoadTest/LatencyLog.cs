/*
 * Collects the latencies and outcome codes of one scenario and turns them into a one-line summary.
 * Start and Stop bracket the run, and Add may be called from many tasks between them. The rate
 * divides by the wall-clock time of that bracket, not by the summed latencies, so parallel
 * requests raise it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Koban.LoadTest;

/// <summary>Latencies and outcomes of one scenario; thread-safe.</summary>
internal sealed class LatencyLog(string name)
{
    private readonly ConcurrentQueue<double> _milliseconds = new();
    private readonly ConcurrentDictionary<string, int> _outcomes = new();
    private readonly Stopwatch _wall = new();

    public string Name { get; } = name;

    public void Start() => _wall.Start();

    public void Stop() => _wall.Stop();

    public void Add(double milliseconds, string outcome)
    {
        _milliseconds.Enqueue(milliseconds);
        _outcomes.AddOrUpdate(outcome, 1, (_, n) => n + 1);
    }

    public int Count(string outcome) => _outcomes.GetValueOrDefault(outcome);

    public int Total => _milliseconds.Count;

    public double RequestsPerSecond => Total / _wall.Elapsed.TotalSeconds;

    public double Percentile(double p)
    {
        // Nearest rank on a sorted copy: with 5 samples and p = 0.50, 2.5 rounds up to rank 3,
        // index 2. The clamp keeps p = 0 at index 0.
        var sorted = _milliseconds.ToArray();
        if (sorted.Length == 0)
        {
            return double.NaN;
        }

        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public string Summary()
    {
        var outcomes = string.Join(", ", _outcomes.OrderByDescending(o => o.Value).Select(o => $"{o.Key}={o.Value}"));
        return string.Create(CultureInfo.InvariantCulture,
            $"{Name,-44} {Total,8} req in {_wall.Elapsed.TotalSeconds,6:F1} s  {RequestsPerSecond,9:F0} req/s  p50 {Percentile(0.50),7:F2} ms  p99 {Percentile(0.99),7:F2} ms  [{outcomes}]");
    }
}
