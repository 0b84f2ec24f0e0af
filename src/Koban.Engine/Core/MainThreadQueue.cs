using System.Collections.Concurrent;

namespace Koban.Engine;

/// <summary>
/// Work posted from any thread that the main thread runs in the routine phase of a later frame than the
/// one in which it was posted. Work posted during a drain waits for the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<(long Frame, Action Work)> _queue = new();
    private readonly GameClock _clock;

    internal MainThreadQueue(GameClock clock) => _clock = clock;

    /// <summary>Number of items waiting.</summary>
    public int Pending => _queue.Count;

    /// <summary>Queues <paramref name="work"/>; safe from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        // Stamped with the frame in progress; the drain runs only work stamped with an earlier frame.
        _queue.Enqueue((_clock.FrameCount, work));
    }

    internal void Drain(Action<Action, Exception> onError)
    {
        var frame = _clock.FrameCount;
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryPeek(out var item) && item.Frame < frame; i++)
        {
            _queue.TryDequeue(out _);
            try
            {
                item.Work();
            }
            catch (Exception e)
            {
                onError(item.Work, e);
            }
        }
    }
}
