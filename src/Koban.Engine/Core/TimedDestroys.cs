namespace Koban.Engine;

/// <summary>
/// Destructions waiting for their time, kept by due time so a frame only touches those that come due: a thousand
/// short-lived rounds each waiting out their life cost a logarithmic step apiece, not a shift of every other one.
/// </summary>
internal sealed class TimedDestroys
{
    private readonly PriorityQueue<(EngineObject Target, int Life), (double Due, long Seq)> _waiting = new();
    private (long Seq, EngineObject Target, int Life)[] _due = [];
    private int _dueCount;
    private long _nextSeq;

    private static readonly Comparison<(long Seq, EngineObject Target, int Life)> s_latestFirst = static (x, y) => y.Seq.CompareTo(x.Seq);

    /// <summary>Destructions still waiting.</summary>
    public int Count => _waiting.Count;

    /// <summary>Waits to destroy <paramref name="target"/> at game time <paramref name="due"/>, seconds; <paramref name="life"/> is its pooled life then.</summary>
    public void Add(double due, EngineObject target, int life)
    {
        _waiting.Enqueue((target, life), (due, _nextSeq++));
        // All that wait may come due at once: the list they are taken into grows with the queue, never while taking.
        if (_due.Length < _waiting.Count) Array.Resize(ref _due, Math.Max(16, _waiting.EnsureCapacity(0)));
    }

    /// <summary>
    /// Takes the destructions due by <paramref name="now"/> out of the queue, the latest asked for first (the order the
    /// world has always queued them in, so destroy steps run as they did). The span holds until the next call.
    /// </summary>
    public ReadOnlySpan<(long Seq, EngineObject Target, int Life)> TakeDue(double now)
    {
        _due.AsSpan(0, _dueCount).Clear();
        _dueCount = 0;
        while (_waiting.TryPeek(out _, out var key) && key.Due <= now)
        {
            _waiting.TryDequeue(out var entry, out _);
            _due[_dueCount++] = (key.Seq, entry.Target, entry.Life);
        }
        var taken = _due.AsSpan(0, _dueCount);
        if (taken.Length > 1) taken.Sort(s_latestFirst);
        return taken;
    }
}
