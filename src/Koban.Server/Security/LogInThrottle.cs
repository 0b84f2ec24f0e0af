using Koban.Contracts;
using Koban.Server.Http;
using Koban.Server.Storage;

namespace Koban.Server.Security;

/// <summary>
/// Limits failed log-ins per client address and per user name. The failures live in the database, so the
/// limit holds across instances and restarts.
/// </summary>
public sealed class LogInThrottle(IKobanStore store, ServerOptions options)
{
    public static string[] Keys(string clientAddress, string userName) => ["ip:" + clientAddress, "user:" + userName];

    /// <summary>Throws 429 with Retry-After when either key has reached the limit inside the window; else the counts.</summary>
    public async Task<IReadOnlyList<FailureCount>> CheckAsync(IReadOnlyList<string> keys, CancellationToken ct)
    {
        var now = options.TimeProvider.GetUtcNow().ToUnixTimeMilliseconds();
        var windowMs = (long)options.LogInFailureWindow.TotalMilliseconds;
        var counts = await store.CountLogInFailuresAsync(keys, now - windowMs, ct);
        var blocked = counts.Where(c => c.Count >= options.LogInFailureLimit).ToList();
        if (blocked.Count == 0)
        {
            return counts;
        }

        var freeAt = blocked.Max(c => c.OldestAtMs + windowMs);
        var retryAfter = (int)Math.Max(1, Math.Ceiling((freeAt - now) / 1000.0));
        throw new ApiException(429, ErrorCodes.TooManyLogInFailures, "Too many failed log-ins; try again later.", retryAfter);
    }

    public Task RecordFailureAsync(IReadOnlyList<string> keys, CancellationToken ct) =>
        store.AddLogInFailuresAsync(keys, options.TimeProvider.GetUtcNow().ToUnixTimeMilliseconds(), ct);

    /// <summary>A good log-in clears the name's count; the address's count stays, so guessing across names still trips it.</summary>
    public Task RecordSuccessAsync(IReadOnlyList<string> keys, IReadOnlyList<FailureCount> counts, CancellationToken ct) =>
        counts.Any(c => c.Key == keys[1]) ? store.ClearLogInFailuresAsync(keys[1], ct) : Task.CompletedTask;
}
