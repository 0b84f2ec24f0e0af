using System.Net;
using System.Security.Cryptography;
using System.Text;
using Koban.Contracts;
using Koban.Server.Http;
using Koban.Server.Storage;

namespace Koban.Server.Security;

/// <summary>
/// Limits password checks so that guessing stays slow without letting strangers lock a player out:
/// <list type="bullet">
/// <item>per user name and client address: <see cref="ServerOptions.LogInFailureLimit"/> failures in the window;</item>
/// <item>per user name from all addresses: <see cref="ServerOptions.LogInNameFailureLimit"/>, higher, so the owner
/// logging in from another address is refused only when many addresses have guessed at the name;</item>
/// <item>per address over all names: <see cref="ServerOptions.LogInAddressFailureLimit"/> (0 turns it off, as the
/// game's own embedded service does, where every attempt comes from the player's device).</item>
/// </list>
/// An attempt takes its place under all three keys before its password is checked, in one transaction that
/// counts and inserts (see <see cref="IKobanStore.ReserveLogInAttemptAsync"/>), so a burst is limited like a
/// sequence, across instances too. The keys are HMAC-SHA256 of the name's uniqueness key and the address, under a
/// secret of the deployment: the database never holds what someone typed as a user name.
/// </summary>
public sealed class LogInThrottle(IKobanStore store, ServerOptions options)
{
    private const string KeySetting = "login_key_hmac";
    private byte[]? _secret;

    /// <summary>One log-in in progress: the rows that hold its place (the pair's first) and the pair's key.</summary>
    public sealed record Attempt(IReadOnlyList<long> RowIds, string PairKey);

    /// <summary>Loads the hashing secret: the setting when given, else the database's, made once from the system's CSPRNG.</summary>
    public async Task LoadSecretAsync(CancellationToken ct)
    {
        var secret = options.LogInKeySecret is { Length: > 0 } configured
            ? configured
            : await store.GetOrAddSettingAsync(KeySetting, Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)), ct);
        _secret = Convert.FromBase64String(secret);
    }

    /// <summary>Reserves an attempt, or gives 429 with Retry-After when one of its keys is at its limit.</summary>
    public async Task<Outcome<Attempt>> BeginAsync(IPAddress? clientAddress, string userName, CancellationToken ct)
    {
        var now = options.TimeProvider.GetUtcNow().ToUnixTimeMilliseconds();
        var windowMs = (long)options.LogInFailureWindow.TotalMilliseconds;
        var name = UserNames.Key(userName);
        var address = (clientAddress is { IsIPv4MappedToIPv6: true } mapped ? mapped.MapToIPv4() : clientAddress)?.ToString() ?? "unknown";
        var pair = Key("pair", name + "\n" + address);
        List<LogInLimit> limits = [new(pair, options.LogInFailureLimit), new(Key("name", name), options.LogInNameFailureLimit)];
        if (options.LogInAddressFailureLimit > 0)
        {
            limits.Add(new(Key("address", address), options.LogInAddressFailureLimit));
        }

        var reservation = await store.ReserveLogInAttemptAsync(limits, now, now - windowMs, ct);
        if (reservation.BlockedOldestAtMs is { } oldest)
        {
            var retryAfter = (int)Math.Max(1, Math.Ceiling((oldest + windowMs - now) / 1000.0));
            return new ApiError(429, ErrorCodes.TooManyLogInFailures, "Too many failed log-ins; try again later.", retryAfter);
        }

        return new Attempt(reservation.RowIds, pair);
    }

    /// <summary>
    /// A good log-in is no failure, and clears the pair's earlier failures; the name's from other addresses and the
    /// address's under other names stay, so guessing elsewhere is still counted. (A wrong password leaves the rows as
    /// they are: they are its failures.)
    /// </summary>
    public Task SucceededAsync(Attempt attempt, CancellationToken ct) =>
        store.ReleaseLogInAttemptAsync(attempt.RowIds, attempt.PairKey, attempt.RowIds[0], ct);

    /// <summary>The attempt ended without a verdict (overload, cancellation, fault): it counts for nothing.</summary>
    public Task AbandonAsync(Attempt attempt) =>
        store.ReleaseLogInAttemptAsync(attempt.RowIds, null, 0, CancellationToken.None);

    private string Key(string kind, string value)
    {
        var secret = _secret ?? throw new InvalidOperationException("The log-in key secret is not loaded; initialise the service first.");
        return Convert.ToHexStringLower(HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(kind + "\0" + value)));
    }
}
