using System.Data.Common;

namespace Koban.Server.Storage;

/// <summary>
/// The storage logic both databases share: the SQL below is common to SQLite and PostgreSQL, and every value
/// that comes from a request is bound as a parameter. Subclasses supply connections, the schema script and
/// how their driver reports a UNIQUE violation.
/// </summary>
public abstract partial class SqlStore : IKobanStore
{
    public abstract string Kind { get; }

    /// <summary>Opens a connection ready for use (pragmas applied, search path set).</summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>The schema script: idempotent CREATE ... IF NOT EXISTS statements.</summary>
    protected abstract string SchemaSql { get; }

    protected abstract bool IsUniqueViolation(DbException exception);

    /// <summary>Held around every write transaction; SQLite serialises writers here rather than spinning on busy.</summary>
    protected virtual ValueTask<IDisposable?> EnterWriteAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    public virtual async Task InitializeAsync(CancellationToken ct = default)
    {
        await WriteAsync(async (c, tx) =>
        {
            await using var cmd = Command(c, tx, SchemaSql);
            await cmd.ExecuteNonQueryAsync(ct);
            return true;
        }, ct);
        await MigrateAccountsAsync(ct);
    }

    public Task PingAsync(CancellationToken ct = default) =>
        ReadAsync(async c =>
        {
            await using var cmd = Command(c, null, "SELECT 1");
            return await cmd.ExecuteScalarAsync(ct);
        }, ct);

    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }

    protected async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await work(connection);
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one write transaction and commits it, unless <paramref name="keep"/> says
    /// its result is a refusal: then the transaction is rolled back here, the one place that ends transactions,
    /// so no caller depends on how a driver treats a transaction that was already ended.
    /// </summary>
    protected async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct, Func<T, bool>? keep = null)
    {
        await using var connection = await OpenAsync(ct);
        using var gate = await EnterWriteAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        var result = await work(connection, tx);
        if (keep is null || keep(result))
        {
            await tx.CommitAsync(ct);
        }
        else
        {
            await tx.RollbackAsync(ct);
        }

        return result;
    }

    protected static DbCommand Command(DbConnection connection, DbTransaction? tx, string sql)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd;
    }

    protected static DbCommand Command(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        var cmd = Command(connection, tx, sql);
        foreach (var (name, value) in parameters)
        {
            Bind(cmd, name, value);
        }

        return cmd;
    }

    protected static DbParameter Bind(DbCommand cmd, string name, object? value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value ?? DBNull.Value;
        cmd.Parameters.Add(p);
        return p;
    }

    private static async Task<int> Run(DbCommand cmd, CancellationToken ct)
    {
        await using (cmd)
        {
            return await cmd.ExecuteNonQueryAsync(ct);
        }
    }
}
