/*
 * Creates users, sessions and installations in the store and checks passwords at log-in. Sign-up
 * and log-in both end in OpenSessionAsync, which issues the token, and their expected refusals
 * come back as the Outcome's error. Session tokens and installation secrets go to the store only
 * as hashes, so the raw value can be handed out only in the reply to the call that made it.
 */
using Koban.Contracts;
using Koban.Server.Http;
using Koban.Server.Security;
using Koban.Server.Storage;

namespace Koban.Server.Accounts;

/// <summary>Sign-up, log-in, log-out and installations. Requests reach it checked by the routes' filters.</summary>
public sealed class AccountService(IKobanStore store, PasswordHasher hasher, LogInThrottle throttle, ServerOptions options)
{
    public async Task<Outcome<SessionInfo>> SignUpAsync(SignUpRequest request, CancellationToken ct)
    {
        var hash = await hasher.HashAsync(request.Password, ct);
        if (hash.Failed)
        {
            return hash.Error;
        }

        // An empty email is stored as null, the same as a missing one.
        var email = string.IsNullOrEmpty(request.Email) ? null : request.Email;
        var user = new UserRow(Secrets.NewId(), request.UserName, email, hash.Value, Now().ToUnixTimeMilliseconds());

        // The UNIQUE constraint decides: of two sign-ups of one name exactly one insert succeeds.
        if (!await store.TryCreateUserAsync(user, ct))
        {
            return new ApiError(409, ErrorCodes.UserNameTaken, "The user name is already taken.");
        }

        return await OpenSessionAsync(user, ct);
    }

    public async Task<Outcome<SessionInfo>> LogInAsync(LogInRequest request, System.Net.IPAddress? clientAddress, CancellationToken ct)
    {
        // An attempt begun here ends in one of three ways: abandoned when the password could not
        // be judged, marked as succeeded when it matched, or left in place to count as a failure.
        var begun = await throttle.BeginAsync(clientAddress, request.UserName, ct);
        if (begun.Failed)
        {
            return begun.Error;
        }

        var attempt = begun.Value;
        UserRow? user;
        Outcome<bool> verified;
        try
        {
            // An unknown name is checked against a dummy hash: the same answer in about the same time.
            user = await store.FindUserByNameAsync(request.UserName, ct);
            verified = await hasher.VerifyAsync(request.Password, user?.PasswordHash, ct);
        }
        catch
        {
            // An exception says nothing about the password, so it must not count as a failure. The
            // call takes no token, so a cancelled request does not cancel this too.
            await throttle.AbandonAsync(attempt);
            throw;
        }

        if (verified.Failed)
        {
            await throttle.AbandonAsync(attempt);
            return verified.Error;
        }

        // A null user is refused whatever the dummy hash gave, with the same error as a wrong
        // password.
        if (!verified.Value || user is null)
        {
            // The attempt's rows stay behind as its failures.
            return ApiError.BadCredentials();
        }

        await throttle.SucceededAsync(attempt, ct);
        return await OpenSessionAsync(user, ct);
    }

    /// <summary>
    /// Throws before reaching the store when the principal carries no session token hash.
    /// </summary>
    public Task LogOutAsync(Principal principal, CancellationToken ct) =>
        store.DeleteSessionAsync(principal.SessionTokenHash ?? throw new InvalidOperationException("Only a session can be logged out."), ct);

    public async Task<InstallationInfo> RegisterInstallationAsync(CancellationToken ct)
    {
        var id = Secrets.NewId();
        var secret = Secrets.NewToken();
        await store.CreateInstallationAsync(id, Secrets.HashToken(secret), Now().ToUnixTimeMilliseconds(), ct);
        return new InstallationInfo(id, secret);
    }

    public static UserInfo Describe(UserRow user) => new(user.Id, user.UserName, user.Email);

    private async Task<SessionInfo> OpenSessionAsync(UserRow user, CancellationToken ct)
    {
        var token = Secrets.NewToken();
        var now = Now();
        var expires = now + options.SessionLifetime;
        // Row and reply share one clock reading: with a one-hour lifetime, a session opened at
        // 12:00 expires at 13:00 in both.
        await store.CreateSessionAsync(Secrets.HashToken(token), user.Id, now.ToUnixTimeMilliseconds(), expires.ToUnixTimeMilliseconds(), ct);
        return new SessionInfo(Describe(user), token, expires);
    }

    private DateTimeOffset Now() => options.TimeProvider.GetUtcNow();
}
