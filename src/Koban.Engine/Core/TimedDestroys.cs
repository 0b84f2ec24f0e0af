using System.Runtime.InteropServices;

namespace Koban.Engine;

/// <summary>
/// Destructions waiting for their time, kept by due time so a frame only touches those that come due: a thousand
/// short-lived rounds each waiting out their life cost a logarithmic step apiece, not a shift of every other one.
/// </summary>
internal sealed class TimedDestroys
{
    private readonly PriorityQueue<(EngineObject Target, int Life), (double Due, long Seq)> _waiting = new();
    private long _nextSeq;

    private static readonly Comparison<(long Seq, EngineObject Target, int Life)> s_latestFirst = static (x, y) => y.Seq.CompareTo(x.Seq);

    /// <summary>Destructions still waiting.</summary>
    public int Count => _waiting.Count;

    /// <summary>Waits to destroy <paramref name="target"/> at game time <paramref name="due"/>, seconds; <paramref name="life"/> is its pooled life then.</summary>
    public void Add(double due, EngineObject target, int life) => _waiting.Enqueue((target, life), (due, _nextSeq++));

    /// <summary>
    /// Moves the destructions due by <paramref name="now"/> into <paramref name="due"/>, the latest asked for first
    /// (the order the world has always queued them in, so destroy steps run as they did).
    /// </summary>
    public void TakeDue(double now, List<(long Seq, EngineObject Target, int Life)> due)
    {
        var first = due.Count;
        while (_waiting.TryPeek(out _, out var key) && key.Due <= now)
        {
            _waiting.TryDequeue(out var entry, out _);
            due.Add((key.Seq, entry.Target, entry.Life));
        }
        // A span sort with a cached comparison allocates nothing (a list sort with a comparer makes a delegate a call).
        if (due.Count - first > 1) CollectionsMarshal.AsSpan(due)[first..].Sort(s_latestFirst);
    }
}
