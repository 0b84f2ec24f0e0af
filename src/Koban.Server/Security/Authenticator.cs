using Koban.Contracts;
using Koban.Server.Http;
using Koban.Server.Storage;
using Microsoft.AspNetCore.Http;

namespace Koban.Server.Security;

/// <summary>
/// Reads the Authorization header: "Bearer {session token}" or "Installation {id}:{secret}". Sessions are
/// looked up in the database on every request (no cache), so a log-out on one instance ends the session on
/// all of them at once. A use of a session pushes its expiry forward (sliding), at most once per refresh step.
/// </summary>
public sealed class Authenticator(IKobanStore store, ServerOptions options)
{
    private readonly TimeSpan _refreshStep = TimeSpan.FromTicks(Math.Min(options.SessionLifetime.Ticks / 10, TimeSpan.FromHours(1).Ticks));

    /// <summary>The caller, or null when no valid credential came.</summary>
    public async Task<Principal?> AuthenticateAsync(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        var space = header.IndexOf(' ');
        if (space <= 0)
        {
            return null;
        }

        var scheme = header[..space];
        var value = header[(space + 1)..].Trim();
        var ct = request.HttpContext.RequestAborted;
        if (scheme.Equals(ApiRoutes.BearerScheme, StringComparison.OrdinalIgnoreCase))
        {
            return await SessionAsync(value, ct);
        }

        return scheme.Equals(ApiRoutes.InstallationScheme, StringComparison.OrdinalIgnoreCase) ? await InstallationAsync(value, ct) : null;
    }

    private async Task<Principal?> SessionAsync(string token, CancellationToken ct)
    {
        if (!InputRules.IsTokenShaped(token))
        {
            return null;
        }

        var hash = Secrets.HashToken(token);
        var now = options.TimeProvider.GetUtcNow();
        var session = await store.FindSessionAsync(hash, now.ToUnixTimeMilliseconds(), ct);
        if (session is null)
        {
            return null;
        }

        var renewed = now + options.SessionLifetime;
        if (session.ExpiresAtMs < (renewed - _refreshStep).ToUnixTimeMilliseconds())
        {
            await store.ExtendSessionAsync(hash, renewed.ToUnixTimeMilliseconds(), ct);
        }

        return Principal.ForUser(session.User, hash);
    }

    private async Task<Principal?> InstallationAsync(string credential, CancellationToken ct)
    {
        var colon = credential.IndexOf(':');
        if (colon <= 0)
        {
            return null;
        }

        var id = credential[..colon];
        var secret = credential[(colon + 1)..];
        if (!InputRules.IsObjectIdShaped(id) || !InputRules.IsTokenShaped(secret))
        {
            return null;
        }

        var stored = await store.FindInstallationSecretHashAsync(id, ct);
        return stored is not null && Secrets.HashesEqual(stored, Secrets.HashToken(secret)) ? Principal.ForInstallation(id) : null;
    }
}
