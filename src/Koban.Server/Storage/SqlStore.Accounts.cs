/*
 * Keeps accounts, sessions, installations and named settings as rows, running parameterised SQL
 * through WriteAsync for changes and ReadAsync for lookups. Sign-up, log-in lookup and migration
 * all rely on UserNames.Key: the key is stored beside the typed name, so different spellings of
 * one name meet on the same value. Sessions are found by the hash the caller passes, joined to
 * their user, and count only while their expiry lies ahead. MigrateAccountsAsync gives keys to
 * accounts that have none and must call PrepareAccountsMigrationAsync before it touches the users
 * table.
 */
using System.Data.Common;
using Koban.Server.Security;

namespace Koban.Server.Storage;

public abstract partial class SqlStore
{
    /// <summary>
    /// ReadUser reads these by position, so a change of order or count must be made there too, and
    /// in FindSessionAsync, which expects its own extra column right after these five. Queries
    /// using it must alias users as u.
    /// </summary>
    private const string UserColumns = "u.id, u.user_name, u.email, u.password_hash, u.created_at";

    public async Task<bool> TryCreateUserAsync(UserRow user, CancellationToken ct = default)
    {
        try
        {
            // The await has to stay inside the try: returning the task directly would let the
            // unique violation surface in the caller instead of becoming false.
            return await WriteAsync(async (c, tx) =>
            {
                await Run(Command(c, tx,
                    "INSERT INTO users (id, user_name, name_key, email, password_hash, created_at) VALUES (@id, @name, @key, @email, @hash, @at)",
                    ("@id", user.Id), ("@name", user.UserName), ("@key", UserNames.Key(user.UserName)), ("@email", user.Email),
                    ("@hash", user.PasswordHash), ("@at", user.CreatedAtMs)), ct);
                return true;
            }, ct);
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            // False says only that a unique value was already taken, not which one; other database
            // errors pass through to the caller.
            return false;
        }
    }

    /// <summary>
    /// The account of this name as typed, else the one whose name has the same key. Accounts made before names
    /// were keyed may share a key; each of them is found under its own spelling.
    /// </summary>
    public Task<UserRow?> FindUserByNameAsync(string userName, CancellationToken ct = default) =>
        ReadAsync(async c =>
        {
            // The OR can match two rows when old accounts share a key, so the CASE ranks the exact
            // spelling 0 and a key match 1, and LIMIT 1 keeps the better. With "Admin" holding the
            // key and "admin" stored beside it, typing "admin" finds the second account, while
            // "ADMIN" falls back to the first.
            await using var cmd = Command(c, null,
                $"SELECT {UserColumns} FROM users u WHERE u.user_name = @name OR u.name_key = @key " +
                "ORDER BY CASE WHEN u.user_name = @name THEN 0 ELSE 1 END LIMIT 1",
                ("@name", userName), ("@key", UserNames.Key(userName)));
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
            // The comparison is strict: a session whose expires_at equals nowMs is already over,
            // which matches the <= that PruneAsync deletes by.
            await using var cmd = Command(c, null,
                $"SELECT {UserColumns}, s.expires_at FROM sessions s JOIN users u ON u.id = s.user_id WHERE s.token_hash = @hash AND s.expires_at > @now",
                ("@hash", tokenHash), ("@now", nowMs));
            await using var reader = await cmd.ExecuteReaderAsync(ct);
            // UserColumns fills ordinals 0 to 4, so expires_at is at 5.
            return await reader.ReadAsync(ct) ? new SessionRow(ReadUser(reader, 0), reader.GetInt64(5)) : null;
        }, ct);

    /// <summary>
    /// Expiry only moves forward: with 5000 stored, a late call carrying 4000 matches no row and
    /// changes nothing. A deleted session is not brought back, since this is a plain update.
    /// </summary>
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
            // ExecuteScalarAsync gives null when no row matches, so an unknown installation comes
            // back as null rather than as an exception.
            return await cmd.ExecuteScalarAsync(ct) as string;
        }, ct);

    public Task PruneAsync(long nowMs, long failuresBeforeMs, CancellationToken ct = default) =>
        WriteAsync(async (c, tx) =>
        {
            await Run(Command(c, tx, "DELETE FROM sessions WHERE expires_at <= @now", ("@now", nowMs)), ct);
            // ReserveLogInAttemptAsync counts failures later than its sinceMs, so failuresBeforeMs
            // must not exceed that value, or attempts that still count towards a limit would be
            // deleted.
            await Run(Command(c, tx, "DELETE FROM login_failures WHERE failed_at <= @before", ("@before", failuresBeforeMs)), ct);
            return true;
        }, ct);

    /// <summary>The setting's stored value; the first caller's <paramref name="value"/> when none was stored yet.</summary>
    public Task<string> GetOrAddSettingAsync(string name, string value, CancellationToken ct = default) =>
        WriteAsync(async (c, tx) =>
        {
            // The insert leaves an existing row untouched and the select then reads whichever
            // value won. With "a" stored, a call offering "b" returns "a", so callers must use the
            // result and not their own argument.
            await Run(Command(c, tx, "INSERT INTO settings (name, value) VALUES (@name, @value) ON CONFLICT (name) DO NOTHING",
                ("@name", name), ("@value", value)), ct);
            await using var read = Command(c, tx, "SELECT value FROM settings WHERE name = @name", ("@name", name));
            return (string)(await read.ExecuteScalarAsync(ct))!;
        }, ct);

    /// <summary>Runs first in the accounts migration's transaction: the lock between instances, the name_key column.</summary>
    protected abstract Task PrepareAccountsMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct);

    /// <summary>
    /// Gives accounts made before names were keyed their key. Where old accounts collide (say "Admin" and
    /// "admin"), the oldest gets the key and the others a key of their own that no name can have, so every one
    /// of them still logs in under its own spelling while a new sign-up of any form of the name is refused.
    /// </summary>
    private Task<bool> MigrateAccountsAsync(CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            await PrepareAccountsMigrationAsync(c, tx, ct);
            await Run(Command(c, tx, AccountsSchema.Script), ct);
            // Filled with the existing keys before any new one is handed out, so an older account
            // without a key cannot take one that is already in use.
            var taken = new HashSet<string>(StringComparer.Ordinal);
            var pending = new List<(string Id, string Name)>();
            // Oldest first decides who gets a contested key; the id settles equal creation times,
            // so the outcome is repeatable. Rows are collected in a list so that the reader is
            // closed before the updates run on the same connection.
            await using (var read = Command(c, tx, "SELECT id, user_name, name_key FROM users ORDER BY created_at, id"))
            await using (var reader = await read.ExecuteReaderAsync(ct))
            {
                while (await reader.ReadAsync(ct))
                {
                    if (reader.IsDBNull(2))
                    {
                        pending.Add((reader.GetString(0), reader.GetString(1)));
                    }
                    else
                    {
                        taken.Add(reader.GetString(2));
                    }
                }
            }

            foreach (var (id, name) in pending)
            {
                var key = UserNames.Key(name);
                // Add returns false when the key is taken. If "Admin" (created at 100) and "admin"
                // (at 200) share a key, the first receives it and the second gets "~" plus its id.
                // A later run skips both, as neither key is null any more.
                await Run(Command(c, tx, "UPDATE users SET name_key = @key WHERE id = @id",
                    ("@key", taken.Add(key) ? key : "~" + id), ("@id", id)), ct);
            }

            return true;
        }, ct);

    /// <summary>
    /// Reads five columns in UserColumns order, starting at ordinal first; only the email may be
    /// null.
    /// </summary>
    private static UserRow ReadUser(DbDataReader reader, int first) => new(
        reader.GetString(first),
        reader.GetString(first + 1),
        reader.IsDBNull(first + 2) ? null : reader.GetString(first + 2),
        reader.GetString(first + 3),
        reader.GetInt64(first + 4));
}
