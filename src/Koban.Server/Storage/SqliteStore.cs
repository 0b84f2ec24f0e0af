using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Koban.Server.Storage;

/// <summary>
/// SQLite storage in WAL mode: readers run beside the single writer. Writers of this process queue on a
/// semaphore (SQLite allows one at a time anyway); writers of other processes are waited for by busy_timeout.
/// </summary>
public sealed class SqliteStore : SqlStore
{
    private const int SqliteConstraint = 19;
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    static SqliteStore()
    {
        // SQLite's allocation statistics take a process-wide mutex on every malloc, which caps concurrent
        // readers at a few thousand queries a second. Turn them off before the library is first used.
        SQLitePCL.Batteries_V2.Init();
        if (SQLitePCL.raw.sqlite3_shutdown() == SQLitePCL.raw.SQLITE_OK)
        {
            SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
            SQLitePCL.raw.sqlite3_initialize();
        }
    }

    public SqliteStore(string databasePath)
    {
        PrivateFiles.CreateDatabaseFile(databasePath);

        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public override string Kind => "sqlite";

    protected override string SchemaSql => SqliteSchema.Script;

    public override async Task InitializeAsync(CancellationToken ct = default)
    {
        await using (var c = await OpenAsync(ct))
        {
            await using var wal = Command(c, null, "PRAGMA journal_mode=WAL;");
            await wal.ExecuteNonQueryAsync(ct);
        }

        await base.InitializeAsync(ct);
        await WriteAsync(async (c, tx) =>
        {
            await AddColumnIfMissingAsync(c, tx, SqliteSchema.HasFieldsColumn, SqliteSchema.AddFieldsColumn, ct);
            await using var backfill = Command(c, tx, SqliteSchema.BackfillFields);
            await backfill.ExecuteNonQueryAsync(ct);
            return true;
        }, ct);
    }

    public override async ValueTask DisposeAsync()
    {
        // Only this database's pool: other stores in the process keep theirs.
        using (var connection = new SqliteConnection(_connectionString))
        {
            SqliteConnection.ClearPool(connection);
        }

        _writeGate.Dispose();
        await base.DisposeAsync();
    }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        await using var pragmas = Command(connection, null, "PRAGMA busy_timeout=10000; PRAGMA synchronous=NORMAL;");
        await pragmas.ExecuteNonQueryAsync(ct);
        return connection;
    }

    protected override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken ct)
    {
        await _writeGate.WaitAsync(ct);
        return new Releaser(_writeGate);
    }

    protected override Task PrepareAccountsMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct) =>
        AddColumnIfMissingAsync(c, tx, SqliteSchema.HasNameKeyColumn, SqliteSchema.AddNameKeyColumn, ct);

    /// <summary>SQLite has no ADD COLUMN IF NOT EXISTS: the table's columns are probed first.</summary>
    private static async Task AddColumnIfMissingAsync(DbConnection c, DbTransaction tx, string probeSql, string addSql, CancellationToken ct)
    {
        await using var probe = Command(c, tx, probeSql);
        if (Convert.ToInt64(await probe.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture) == 0)
        {
            await using var add = Command(c, tx, addSql);
            await add.ExecuteNonQueryAsync(ct);
        }
    }

    protected override bool IsUniqueViolation(DbException exception) =>
        exception is SqliteException { SqliteErrorCode: SqliteConstraint } e &&
        (e.SqliteExtendedErrorCode == 2067 || e.SqliteExtendedErrorCode == 1555);

    private sealed class Releaser(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }
}
