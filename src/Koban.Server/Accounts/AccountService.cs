using Koban.Contracts;
using Koban.Server.Http;
using Koban.Server.Security;
using Koban.Server.Storage;

namespace Koban.Server.Accounts;

/// <summary>Sign-up, log-in, log-out and installations.</summary>
public sealed class AccountService(IKobanStore store, PasswordHasher hasher, LogInThrottle throttle, ServerOptions options)
{
    public async Task<SessionInfo> SignUpAsync(SignUpRequest request, CancellationToken ct)
    {
        InputRules.UserName(request.UserName);
        InputRules.Password(request.Password);
        var email = InputRules.Email(request.Email);
        var hash = await hasher.HashAsync(request.Password, ct);
        var user = new UserRow(Secrets.NewId(), request.UserName, email, hash, Now().ToUnixTimeMilliseconds());

        // The UNIQUE constraint decides: of two sign-ups of one name exactly one insert succeeds.
        if (!await store.TryCreateUserAsync(user, ct))
        {
            throw new ApiException(409, ErrorCodes.UserNameTaken, "The user name is already taken.");
        }

        return await OpenSessionAsync(user, ct);
    }

    public async Task<SessionInfo> LogInAsync(LogInRequest request, string clientAddress, CancellationToken ct)
    {
        // Shape errors get the same answer as a wrong password: nothing is told about which part failed.
        if (!InputRules.IsUserName(request.UserName) || string.IsNullOrEmpty(request.Password) || request.Password.Length > 1024)
        {
            throw ApiException.BadCredentials();
        }

        var attempt = await throttle.BeginAsync(clientAddress, request.UserName, ct);
        UserRow? user;
        bool verified;
        try
        {
            // An unknown name is checked against a dummy hash: the same answer in about the same time.
            user = await store.FindUserByNameAsync(request.UserName, ct);
            verified = await hasher.VerifyAsync(request.Password, user?.PasswordHash, ct) && user is not null;
        }
        catch
        {
            await throttle.AbandonAsync(attempt);
            throw;
        }

        if (!verified)
        {
            await throttle.FailedAsync(attempt, ct);
            throw ApiException.BadCredentials();
        }

        await throttle.SucceededAsync(attempt, ct);
        return await OpenSessionAsync(user!, ct);
    }

    public Task LogOutAsync(Principal principal, CancellationToken ct) =>
        store.DeleteSessionAsync(principal.SessionTokenHash ?? throw ApiException.NotAuthenticated(), ct);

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
        await store.CreateSessionAsync(Secrets.HashToken(token), user.Id, now.ToUnixTimeMilliseconds(), expires.ToUnixTimeMilliseconds(), ct);
        return new SessionInfo(Describe(user), token, expires);
    }

    private DateTimeOffset Now() => options.TimeProvider.GetUtcNow();
}
