/*
 * Runs a background loop that, on a ten-minute timer, asks the store to prune by two cut-off times
 * taken from one reading of the configured clock.
 */
using Koban.Server.Storage;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Koban.Server;

/// <summary>Drops lapsed sessions and old log-in failures every few minutes.</summary>
internal sealed class Housekeeping(IKobanStore store, ServerOptions options, ILogger<Housekeeping> logger) : BackgroundService
{
    private static readonly TimeSpan Interval = TimeSpan.FromMinutes(10);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval);
        // The first tick comes a full interval after start, so nothing is pruned at start-up.
        // Ticks that pass during a slow prune merge into one, so prunes do not overlap.
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                var now = options.TimeProvider.GetUtcNow();
                // Both cut-offs are Unix milliseconds: the current time, and that time less the
                // log-in failure window.
                await store.PruneAsync(now.ToUnixTimeMilliseconds(), (now - options.LogInFailureWindow).ToUnixTimeMilliseconds(), stoppingToken);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Catching inside the loop keeps one failed prune from ending the service;
                // cancellation passes the filter and ends the loop.
                logger.LogWarning(e, "Housekeeping failed; it runs again in {Interval}", Interval);
            }
        }
    }
}
