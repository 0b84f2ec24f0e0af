using System.Data.Common;

namespace Koban.Server.Storage;

public abstract partial class SqlStore
{
    private const string UserColumns = "u.id, u.user_name, u.email, u.password_hash, u.created_at";

    public async Task<bool> TryCreateUserAsync(UserRow user, CancellationToken ct = default)
    {
        try
        {
            return await WriteAsync(async (c, tx) =>
            {
                await Run(Command(c, tx,
                    "INSERT INTO users (id, user_name, email, password_hash, created_at) VALUES (@id, @name, @email, @hash, @at)",
                    ("@id", user.Id), ("@name", user.UserName), ("@email", user.Email), ("@hash", user.PasswordHash), ("@at", user.CreatedAtMs)), ct);
                return true;
            }, ct);
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            return false;
        }
    }

    public Task<UserRow?> FindUserByNameAsync(string userName, CancellationToken ct = default) =>
        ReadAsync(async c =>
        {
            await using var cmd = Command(c, null, $"SELECT {UserColumns} FROM users u WHERE u.user_name = @name", ("@name", userName));
            await using var reader = await cmd.ExecuteReaderAsync(ct);
            return await reader.ReadAsync(ct) ? ReadUser(reader, 0) : null;
        }, ct);

    public Task CreateSessionAsync(string tokenHash, string userId, long createdAtMs, long expiresAtMs, CancellationToken ct = default) =>
        WriteAsync((c, tx) => Run(Command(c, tx,
            "INSERT INTO sessions (token_hash, user_id, created_at, expires_at) VALUES (@hash, @user, @created, @expires)",
            ("@hash", tokenHash), ("@user", userId), ("@created", createdAtMs), ("@expires", expiresAtMs)), ct), ct);

    public Task<SessionRow?> FindSessionAsync(string tokenHash, long nowMs, CancellationToken ct = default) =>
        ReadAsync(async c =>
        {
            await using var cmd = Command(c, null,
                $"SELECT {UserColumns}, s.expires_at FROM sessions s JOIN users u ON u.id = s.user_id WHERE s.token_hash = @hash AND s.expires_at > @now",
                ("@hash", tokenHash), ("@now", nowMs));
            await using var reader = await cmd.ExecuteReaderAsync(ct);
            return await reader.ReadAsync(ct) ? new SessionRow(ReadUser(reader, 0), reader.GetInt64(5)) : null;
        }, ct);

    public Task ExtendSessionAsync(string tokenHash, long expiresAtMs, CancellationToken ct = default) =>
        WriteAsync((c, tx) => Run(Command(c, tx,
            "UPDATE sessions SET expires_at = @expires WHERE token_hash = @hash AND expires_at < @expires",
            ("@hash", tokenHash), ("@expires", expiresAtMs)), ct), ct);

    public Task DeleteSessionAsync(string tokenHash, CancellationToken ct = default) =>
        WriteAsync((c, tx) => Run(Command(c, tx, "DELETE FROM sessions WHERE token_hash = @hash", ("@hash", tokenHash)), ct), ct);

    public Task CreateInstallationAsync(string installationId, string secretHash, long createdAtMs, CancellationToken ct = default) =>
        WriteAsync((c, tx) => Run(Command(c, tx,
            "INSERT INTO installations (id, secret_hash, created_at) VALUES (@id, @hash, @at)",
            ("@id", installationId), ("@hash", secretHash), ("@at", createdAtMs)), ct), ct);

    public Task<string?> FindInstallationSecretHashAsync(string installationId, CancellationToken ct = default) =>
        ReadAsync(async c =>
        {
            await using var cmd = Command(c, null, "SELECT secret_hash FROM installations WHERE id = @id", ("@id", installationId));
            return await cmd.ExecuteScalarAsync(ct) as string;
        }, ct);

    public Task AddLogInFailuresAsync(IReadOnlyList<string> keys, long atMs, CancellationToken ct = default) =>
        WriteAsync(async (c, tx) =>
        {
            foreach (var key in keys)
            {
                await Run(Command(c, tx, "INSERT INTO login_failures (failure_key, failed_at) VALUES (@key, @at)", ("@key", key), ("@at", atMs)), ct);
            }

            return true;
        }, ct);

    public Task<IReadOnlyList<FailureCount>> CountLogInFailuresAsync(IReadOnlyList<string> keys, long sinceMs, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<FailureCount>>(async c =>
        {
            var counts = new List<FailureCount>(keys.Count);
            foreach (var key in keys)
            {
                await using var cmd = Command(c, null,
                    "SELECT COUNT(*), MIN(failed_at) FROM login_failures WHERE failure_key = @key AND failed_at > @since",
                    ("@key", key), ("@since", sinceMs));
                await using var reader = await cmd.ExecuteReaderAsync(ct);
                if (await reader.ReadAsync(ct) && !reader.IsDBNull(1))
                {
                    counts.Add(new FailureCount(key, Convert.ToInt32(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture), reader.GetInt64(1)));
                }
            }

            return counts;
        }, ct);

    public Task<long> AddLogInAttemptAsync(string key, long atMs, CancellationToken ct = default) =>
        WriteAsync(async (c, tx) =>
        {
            await using var cmd = Command(c, tx, "INSERT INTO login_failures (failure_key, failed_at) VALUES (@key, @at) RETURNING id", ("@key", key), ("@at", atMs));
            return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
        }, ct);

    public Task DeleteLogInFailuresAsync(string key, long upToId, bool onlyThisId, CancellationToken ct = default) =>
        WriteAsync((c, tx) => Run(Command(c, tx,
            onlyThisId
                ? "DELETE FROM login_failures WHERE failure_key = @key AND id = @id"
                : "DELETE FROM login_failures WHERE failure_key = @key AND id <= @id",
            ("@key", key), ("@id", upToId)), ct), ct);

    public Task PruneAsync(long nowMs, long failuresBeforeMs, CancellationToken ct = default) =>
        WriteAsync(async (c, tx) =>
        {
            await Run(Command(c, tx, "DELETE FROM sessions WHERE expires_at <= @now", ("@now", nowMs)), ct);
            await Run(Command(c, tx, "DELETE FROM login_failures WHERE failed_at <= @before", ("@before", failuresBeforeMs)), ct);
            return true;
        }, ct);

    private static UserRow ReadUser(DbDataReader reader, int first) => new(
        reader.GetString(first),
        reader.GetString(first + 1),
        reader.IsDBNull(first + 2) ? null : reader.GetString(first + 2),
        reader.GetString(first + 3),
        reader.GetInt64(first + 4));
}
