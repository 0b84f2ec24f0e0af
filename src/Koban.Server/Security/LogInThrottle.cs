using Koban.Contracts;
using Koban.Server.Http;
using Koban.Server.Storage;

namespace Koban.Server.Security;

/// <summary>
/// Limits failed log-ins per client address and per user name. The counts live in the database, so the limit
/// holds across instances and restarts. Each attempt is written under its user name before the password is
/// checked, so guesses sent in parallel count against each other while they are still running: at most
/// <see cref="ServerOptions.LogInFailureLimit"/> are ever checked within a window, however many arrive at once.
/// </summary>
public sealed class LogInThrottle(IKobanStore store, ServerOptions options)
{
    /// <summary>One log-in in progress: its two keys and the row that holds its place under the user name.</summary>
    public sealed record Attempt(string AddressKey, string UserKey, long RowId);

    /// <summary>Registers an attempt, or gives 429 with Retry-After when either key is at the limit.</summary>
    public async Task<Outcome<Attempt>> BeginAsync(string clientAddress, string userName, CancellationToken ct)
    {
        var now = options.TimeProvider.GetUtcNow().ToUnixTimeMilliseconds();
        var windowMs = (long)options.LogInFailureWindow.TotalMilliseconds;
        var attempt = new Attempt("ip:" + clientAddress, "user:" + userName, 0);
        attempt = attempt with { RowId = await store.AddLogInAttemptAsync(attempt.UserKey, now, ct) };
        ApiError? refusal;
        try
        {
            var counts = await store.CountLogInFailuresAsync([attempt.AddressKey, attempt.UserKey], now - windowMs, ct);

            // The name's count includes this attempt's own row; the address's counts finished failures only.
            var blocked = counts.Where(c => c.Key == attempt.UserKey ? c.Count > options.LogInFailureLimit : c.Count >= options.LogInFailureLimit).ToList();
            if (blocked.Count == 0)
            {
                return attempt;
            }

            var freeAt = blocked.Max(c => c.OldestAtMs + windowMs);
            var retryAfter = (int)Math.Max(1, Math.Ceiling((freeAt - now) / 1000.0));
            refusal = new ApiError(429, ErrorCodes.TooManyLogInFailures, "Too many failed log-ins; try again later.", retryAfter);
        }
        catch
        {
            await AbandonAsync(attempt);
            throw;
        }

        await AbandonAsync(attempt);
        return refusal;
    }

    /// <summary>A wrong password: the attempt's row stays as the name's failure, and the address gets one too.</summary>
    public Task FailedAsync(Attempt attempt, CancellationToken ct) =>
        store.AddLogInFailuresAsync([attempt.AddressKey], options.TimeProvider.GetUtcNow().ToUnixTimeMilliseconds(), ct);

    /// <summary>
    /// A good log-in clears the name's earlier failures (attempts that started later keep theirs); the address's
    /// count stays, so guessing across names still trips it.
    /// </summary>
    public Task SucceededAsync(Attempt attempt, CancellationToken ct) =>
        store.DeleteLogInFailuresAsync(attempt.UserKey, attempt.RowId, onlyThisId: false, ct);

    /// <summary>The attempt ended without a verdict (overload, cancellation, fault): it counts for nothing.</summary>
    public Task AbandonAsync(Attempt attempt) =>
        store.DeleteLogInFailuresAsync(attempt.UserKey, attempt.RowId, onlyThisId: true, CancellationToken.None);
}
