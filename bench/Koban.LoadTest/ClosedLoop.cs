using System.Diagnostics;
using Koban.Contracts;

namespace Koban.LoadTest;

/// <summary>Runs N clients, each sending its next request as soon as the last one is answered, for a bounded time and count.</summary>
internal static class ClosedLoop
{
    /// <summary>
    /// <paramref name="request"/> gets (client index, iteration) and returns null on success or the error.
    /// </summary>
    public static async Task<LatencyLog> RunAsync(string name, int clients, TimeSpan duration, int maxPerClient, Func<int, int, Task<ErrorBody?>> request)
    {
        var log = new LatencyLog(name);
        var deadline = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        log.Start();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            for (var i = 0; i < maxPerClient && Stopwatch.GetTimestamp() < deadline; i++)
            {
                var started = Stopwatch.GetTimestamp();
                var error = await request(client, i);
                log.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds, error?.Code ?? "ok");
            }
        })));
        log.Stop();
        return log;
    }
}
