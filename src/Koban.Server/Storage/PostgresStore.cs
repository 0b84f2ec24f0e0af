/*
 * Supplies the PostgreSQL side of SqlStore: connections from one pooled data source, the schema
 * text, advisory locks and the test for a unique violation. The lock methods work on the
 * connection and transaction they are given, so a lock lasts as long as the caller's transaction.
 * Bulk insertion takes its own path: BulkInsertRecordsAsync cuts the input into batches, and
 * CopyAsync writes each batch with its fields and owner counts in one transaction.
 */
using System.Data.Common;
using Npgsql;
using NpgsqlTypes;

namespace Koban.Server.Storage;

/// <summary>PostgreSQL storage for deployments with several service instances on one database.</summary>
public sealed class PostgresStore : SqlStore
{
    private readonly NpgsqlDataSource _dataSource;

    public PostgresStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);

        // The service sends a handful of statement shapes over and over: keep them prepared per connection
        // (planning costs more than running the top-N query), unless the connection string says otherwise.
        if (builder.MaxAutoPrepare == 0)
        {
            // Zero is also the builder's default, so a string that sets 0 and one that omits the
            // setting both get these values.
            builder.MaxAutoPrepare = 64;
            builder.AutoPrepareMinUsages = 2;
        }

        _dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public override string Kind => "postgres";

    protected override string SchemaSql => PostgresSchema.Script;

    public override async ValueTask DisposeAsync()
    {
        await _dataSource.DisposeAsync();
        await base.DisposeAsync();
    }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) =>
        await _dataSource.OpenConnectionAsync(ct);

    protected override async Task PrepareAccountsMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct)
    {
        await using var cmd = Command(c, tx, PostgresSchema.MigrationLock);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    protected override async Task LockKeysAsync(DbConnection c, DbTransaction tx, IReadOnlyList<string> keys, CancellationToken ct)
    {
        // Locks are taken one by one in list order, so callers need a consistent order: two
        // transactions locking the same keys in opposite orders would deadlock.
        foreach (var key in keys)
        {
            await using var cmd = Command(c, tx, PostgresSchema.KeyLock, ("@key", key));
            await cmd.ExecuteNonQueryAsync(ct);
        }
    }

    /// <summary>
    /// Tests for that one SQLSTATE, so other database errors give false.
    /// </summary>
    protected override bool IsUniqueViolation(DbException exception) =>
        exception is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    /// <summary>Binary COPY: far faster than row inserts for seeding.</summary>
    public override async Task BulkInsertRecordsAsync(IEnumerable<StoredRecord> records, CancellationToken ct = default)
    {
        // Limits the records held in memory. 250,000 records make three transactions (100,000,
        // 100,000 and 50,000); if a later one fails, the earlier ones stay stored.
        const int batch = 100_000;
        var pending = new List<StoredRecord>(batch);
        foreach (var record in records)
        {
            pending.Add(record);
            if (pending.Count == batch)
            {
                await CopyAsync(pending, ct);
                pending.Clear();
            }
        }

        if (pending.Count > 0)
        {
            await CopyAsync(pending, ct);
        }

        // Refreshes the planner's statistics after the load, which would otherwise still describe
        // the tables as they were before it.
        await using var c = await _dataSource.OpenConnectionAsync(ct);
        await using var analyze = Command(c, null, "ANALYZE records; ANALYZE record_fields;");
        await analyze.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// A failure before the commit, such as a duplicate id, rolls back the whole batch, so records,
    /// field rows and counts stay in step.
    /// </summary>
    private async Task CopyAsync(List<StoredRecord> records, CancellationToken ct)
    {
        await using var c = await _dataSource.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await using (var writer = await c.BeginBinaryImportAsync(
            "COPY records (id, class_name, owner, created_at, updated_at, fields) FROM STDIN (FORMAT BINARY)", ct))
        {
            foreach (var r in records)
            {
                // Binary COPY matches values to columns by position and exact type, so the writes
                // must follow the column list above.
                await writer.StartRowAsync(ct);
                await writer.WriteAsync(r.Id, NpgsqlDbType.Text, ct);
                await writer.WriteAsync(r.ClassName, NpgsqlDbType.Text, ct);
                await writer.WriteAsync(r.Owner, NpgsqlDbType.Text, ct);
                await writer.WriteAsync(r.CreatedAtMs, NpgsqlDbType.Bigint, ct);
                await writer.WriteAsync(r.UpdatedAtMs, NpgsqlDbType.Bigint, ct);
                await writer.WriteAsync(FieldsToJson(r.Fields), NpgsqlDbType.Text, ct);
            }

            // Without this call, disposing the writer cancels the COPY. The writer must also be
            // disposed before the connection can take the next command, hence the enclosing block.
            await writer.CompleteAsync(ct);
        }

        await using (var writer = await c.BeginBinaryImportAsync(
            "COPY record_fields (record_id, class_name, name, kind, num_value, str_value) FROM STDIN (FORMAT BINARY)", ct))
        {
            foreach (var r in records)
            {
                foreach (var (name, value) in r.Fields)
                {
                    await writer.StartRowAsync(ct);
                    await writer.WriteAsync(r.Id, NpgsqlDbType.Text, ct);
                    await writer.WriteAsync(r.ClassName, NpgsqlDbType.Text, ct);
                    await writer.WriteAsync(name, NpgsqlDbType.Text, ct);
                    await writer.WriteAsync((int)value.Kind, NpgsqlDbType.Integer, ct);
                    // Both value columns are NOT NULL, so a row fills both whatever its kind.
                    await writer.WriteAsync(NumberColumn(value), NpgsqlDbType.Double, ct);
                    await writer.WriteAsync(StringColumn(value), NpgsqlDbType.Text, ct);
                }
            }

            await writer.CompleteAsync(ct);
        }

        // COPY bypasses the per-record counting, so the batch is totalled here: owners A, A, B add
        // 2 to A and 1 to B. No per-owner limit is checked on this path.
        var owners = records.GroupBy(r => r.Owner, StringComparer.Ordinal).ToDictionary(g => g.Key, g => (long)g.Count(), StringComparer.Ordinal);
        await AddOwnerCountsAsync(c, tx, owners, ct);
        await tx.CommitAsync(ct);
    }
}
