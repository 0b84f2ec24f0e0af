using System.Globalization;

namespace Koban.Server.Storage;

/// <summary>
/// Log-in attempts: rows of login_failures under keyed hashes (never a typed name or an address in clear).
/// An attempt is reserved before its password is checked, in one write transaction that counts and inserts,
/// so a burst is limited exactly like a sequence; across instances the transaction first takes a lock per key.
/// </summary>
public abstract partial class SqlStore
{
    public Task<LogInReservation> ReserveLogInAttemptAsync(IReadOnlyList<LogInLimit> limits, long atMs, long sinceMs, CancellationToken ct = default) =>
        WriteAsync(async (c, tx) =>
        {
            await LockKeysAsync(c, tx, limits.Select(l => l.Key).Order(StringComparer.Ordinal).ToList(), ct);
            long? blockedOldest = null;
            foreach (var limit in limits)
            {
                await using var count = Command(c, tx,
                    "SELECT COUNT(*), MIN(failed_at) FROM login_failures WHERE failure_key = @key AND failed_at > @since",
                    ("@key", limit.Key), ("@since", sinceMs));
                await using var reader = await count.ExecuteReaderAsync(ct);
                if (await reader.ReadAsync(ct) && Convert.ToInt64(reader.GetValue(0), CultureInfo.InvariantCulture) >= limit.Limit)
                {
                    var oldest = reader.GetInt64(1);
                    blockedOldest = blockedOldest is { } known ? Math.Max(known, oldest) : oldest;
                }
            }

            if (blockedOldest is not null)
            {
                return new LogInReservation([], blockedOldest);
            }

            var ids = new List<long>(limits.Count);
            foreach (var limit in limits)
            {
                await using var insert = Command(c, tx, "INSERT INTO login_failures (failure_key, failed_at) VALUES (@key, @at) RETURNING id",
                    ("@key", limit.Key), ("@at", atMs));
                ids.Add(Convert.ToInt64(await insert.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture));
            }

            return new LogInReservation(ids, null);
        }, ct);

    public Task ReleaseLogInAttemptAsync(IReadOnlyList<long> rowIds, string? clearKey, long clearUpToId, CancellationToken ct = default) =>
        WriteAsync(async (c, tx) =>
        {
            foreach (var id in rowIds)
            {
                await Run(Command(c, tx, "DELETE FROM login_failures WHERE id = @id", ("@id", id)), ct);
            }

            if (clearKey is not null)
            {
                await Run(Command(c, tx, "DELETE FROM login_failures WHERE failure_key = @key AND id <= @id", ("@key", clearKey), ("@id", clearUpToId)), ct);
            }

            return true;
        }, ct);

    /// <summary>Serialises reservations of the same keys across connections; SQLite's single writer already does.</summary>
    protected virtual Task LockKeysAsync(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx, IReadOnlyList<string> keys, CancellationToken ct) =>
        Task.CompletedTask;
}
