namespace Koban.Server.Storage;

/// <summary>
/// The service's storage. Every call runs parameterised SQL; names that come from requests are only ever
/// bound as parameter values. Times are Unix milliseconds.
/// </summary>
public interface IKobanStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres".</summary>
    string Kind { get; }

    /// <summary>Completes when the database answers a trivial query (the health check).</summary>
    Task PingAsync(CancellationToken ct = default);

    /// <summary>Creates the schema if it is missing; safe to run from several instances at once.</summary>
    Task InitializeAsync(CancellationToken ct = default);

    /// <summary>Inserts the user; false when the user name is taken (decided by the database's UNIQUE constraint).</summary>
    Task<bool> TryCreateUserAsync(UserRow user, CancellationToken ct = default);

    Task<UserRow?> FindUserByNameAsync(string userName, CancellationToken ct = default);

    Task CreateSessionAsync(string tokenHash, string userId, long createdAtMs, long expiresAtMs, CancellationToken ct = default);

    /// <summary>The session with this token hash if it has not lapsed at <paramref name="nowMs"/>.</summary>
    Task<SessionRow?> FindSessionAsync(string tokenHash, long nowMs, CancellationToken ct = default);

    Task ExtendSessionAsync(string tokenHash, long expiresAtMs, CancellationToken ct = default);

    Task DeleteSessionAsync(string tokenHash, CancellationToken ct = default);

    Task CreateInstallationAsync(string installationId, string secretHash, long createdAtMs, CancellationToken ct = default);

    Task<string?> FindInstallationSecretHashAsync(string installationId, CancellationToken ct = default);

    /// <summary>
    /// Atomically: when every key has fewer rows than its limit since <paramref name="sinceMs"/>, adds one row per
    /// key at <paramref name="atMs"/> and gives their ids; otherwise adds nothing and gives the oldest row time of
    /// the blocking keys (the latest of them when several block).
    /// </summary>
    Task<LogInReservation> ReserveLogInAttemptAsync(IReadOnlyList<LogInLimit> limits, long atMs, long sinceMs, CancellationToken ct = default);

    /// <summary>Drops the rows <paramref name="rowIds"/>, and with <paramref name="clearKey"/> that key's rows up to <paramref name="clearUpToId"/>.</summary>
    Task ReleaseLogInAttemptAsync(IReadOnlyList<long> rowIds, string? clearKey, long clearUpToId, CancellationToken ct = default);

    /// <summary>The setting's stored value; stores <paramref name="value"/> first when there is none (the first caller wins).</summary>
    Task<string> GetOrAddSettingAsync(string name, string value, CancellationToken ct = default);

    /// <summary>Drops lapsed sessions and failures older than <paramref name="failuresBeforeMs"/>.</summary>
    Task PruneAsync(long nowMs, long failuresBeforeMs, CancellationToken ct = default);

    /// <summary>Inserts the record unless its owner holds <paramref name="maxPerOwner"/> records already (then false).</summary>
    Task<bool> CreateRecordAsync(StoredRecord record, int maxPerOwner, CancellationToken ct = default);

    /// <summary>Sets the given fields (others stay) if <paramref name="owner"/> owns the record, atomically.</summary>
    Task<UpdateResult> UpdateRecordAsync(
        string className,
        string objectId,
        string owner,
        IReadOnlyDictionary<string, Koban.Contracts.FieldValue> fields,
        long nowMs,
        int maxFields,
        CancellationToken ct = default);

    Task<StoredRecord?> GetRecordAsync(string className, string objectId, CancellationToken ct = default);

    /// <summary>One page of the query; the filter must have a <see cref="QueryShape"/> (see <see cref="SqlStore.ShapeOf"/>).</summary>
    Task<RecordPage> QueryRecordsAsync(RecordFilter filter, CancellationToken ct = default);

    /// <summary>Inserts many records in few transactions (seeding, load tests).</summary>
    Task BulkInsertRecordsAsync(IEnumerable<StoredRecord> records, CancellationToken ct = default);

    /// <summary>Inserts the ads whose ids are not there yet.</summary>
    Task SeedAdvertisementsAsync(IReadOnlyList<AdRow> ads, CancellationToken ct = default);

    Task<IReadOnlyList<AdRow>> GetAdvertisementsAsync(string placement, CancellationToken ct = default);
}
