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
        var running = new Task[total];

        // A thread of its own paces the requests: timers and the thread pool wake too late under load, which
        // would send the requests in bursts.
        var pacer = new Thread(() =>
        {
            var ticksPerRequest = Stopwatch.Frequency / perSecond;
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < total; i++)
            {
                var due = start + (long)(i * ticksPerRequest);
                WaitUntil(due);
                slots.Wait();
                var index = i;
                running[i] = Task.Run(async () =>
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
                });
            }
        })
        { IsBackground = true, Name = "open-loop pacer", Priority = ThreadPriority.AboveNormal };
        log.Start();
        pacer.Start();
        await Task.Run(pacer.Join);
        await Task.WhenAll(running);
        log.Stop();
        return log;
    }

    private static void WaitUntil(long due)
    {
        while (true)
        {
            var left = due - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return;
            }

            if (left > Stopwatch.Frequency / 500)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.Yield();
            }
        }
    }
}
