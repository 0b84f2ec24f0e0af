using System.Diagnostics;
using Koban.Contracts;

namespace Koban.LoadTest;

/// <summary>
/// Sends requests at a fixed rate whatever the answers do, for a bounded time, with at most
/// <c>maxInFlight</c> outstanding. Each latency counts from the moment the request was due, not from when it
/// went out, so a service that falls behind shows its backlog in the figures instead of slowing the sender.
/// </summary>
internal static class OpenLoop
{
    public static async Task<LatencyLog> RunAsync(string name, double perSecond, TimeSpan duration, int maxInFlight, Func<int, Task<ErrorBody?>> request)
    {
        var log = new LatencyLog(name);
        using var slots = new SemaphoreSlim(maxInFlight, maxInFlight);
        var total = (int)(perSecond * duration.TotalSeconds);
        var ticksPerRequest = Stopwatch.Frequency / perSecond;
        var running = new List<Task>(total);
        var start = Stopwatch.GetTimestamp();
        log.Start();
        for (var i = 0; i < total; i++)
        {
            var due = start + (long)(i * ticksPerRequest);
            while (Stopwatch.GetTimestamp() < due)
            {
                // Timer resolution is about a millisecond: wake, then send everything that has come due.
                await Task.Delay(1);
            }

            await slots.WaitAsync();
            var index = i;
            running.Add(Task.Run(async () =>
            {
                try
                {
                    var error = await request(index);
                    log.Add(Stopwatch.GetElapsedTime(due).TotalMilliseconds, error?.Code ?? "ok");
                }
                finally
                {
                    slots.Release();
                }
            }));
        }

        await Task.WhenAll(running);
        log.Stop();
        return log;
    }
}
