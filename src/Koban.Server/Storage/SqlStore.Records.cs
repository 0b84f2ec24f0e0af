using System.Data.Common;
using Koban.Contracts;

namespace Koban.Server.Storage;

public abstract partial class SqlStore
{
    private const string InsertRecordSql =
        "INSERT INTO records (id, class_name, owner, created_at, updated_at) VALUES (@id, @class, @owner, @created, @updated)";

    private const string UpsertFieldSql =
        "INSERT INTO record_fields (record_id, class_name, name, kind, num_value, str_value) VALUES (@id, @class, @name, @kind, @num, @str) " +
        "ON CONFLICT (record_id, name) DO UPDATE SET kind = excluded.kind, num_value = excluded.num_value, str_value = excluded.str_value";

    public Task CreateRecordAsync(StoredRecord record, CancellationToken ct = default) =>
        WriteAsync(async (c, tx) =>
        {
            await InsertRecordAsync(c, tx, record, ct);
            return true;
        }, ct);

    public Task<UpdateResult> UpdateRecordAsync(
        string className,
        string objectId,
        string owner,
        IReadOnlyDictionary<string, FieldValue> fields,
        long nowMs,
        int maxFields,
        CancellationToken ct = default) =>
        WriteAsync(async (c, tx) =>
        {
            // The owner test and the write are one statement, so a concurrent change of owner cannot slip between them.
            var touched = await Run(Command(c, tx,
                "UPDATE records SET updated_at = @now WHERE id = @id AND class_name = @class AND owner = @owner",
                ("@now", nowMs), ("@id", objectId), ("@class", className), ("@owner", owner)), ct);
            if (touched == 0)
            {
                await using var probe = Command(c, tx, "SELECT owner FROM records WHERE id = @id AND class_name = @class", ("@id", objectId), ("@class", className));
                var outcome = await probe.ExecuteScalarAsync(ct) is null ? UpdateOutcome.NotFound : UpdateOutcome.NotOwner;
                return new UpdateResult(outcome, null);
            }

            await UpsertFieldsAsync(c, tx, objectId, className, fields, ct);
            var record = await LoadRecordAsync(c, tx, className, objectId, ct);
            if (record is null || record.Fields.Count > maxFields)
            {
                await tx.RollbackAsync(ct);
                return new UpdateResult(UpdateOutcome.TooManyFields, null);
            }

            return new UpdateResult(UpdateOutcome.Updated, record);
        }, ct);

    public Task<StoredRecord?> GetRecordAsync(string className, string objectId, CancellationToken ct = default) =>
        ReadAsync(c => LoadRecordAsync(c, null, className, objectId, ct), ct);

    public virtual async Task BulkInsertRecordsAsync(IEnumerable<StoredRecord> records, CancellationToken ct = default)
    {
        const int batch = 20_000;
        using var source = records.GetEnumerator();
        var more = true;
        while (more)
        {
            more = await WriteAsync(async (c, tx) =>
            {
                await using var insert = Command(c, tx, InsertRecordSql);
                var rp = new[] { Bind(insert, "@id", ""), Bind(insert, "@class", ""), Bind(insert, "@owner", ""), Bind(insert, "@created", 0L), Bind(insert, "@updated", 0L) };
                await using var field = Command(c, tx, UpsertFieldSql);
                var fp = new[] { Bind(field, "@id", ""), Bind(field, "@class", ""), Bind(field, "@name", ""), Bind(field, "@kind", 0), Bind(field, "@num", 0.0), Bind(field, "@str", "") };
                for (var i = 0; i < batch; i++)
                {
                    if (!source.MoveNext())
                    {
                        return false;
                    }

                    var r = source.Current;
                    rp[0].Value = r.Id;
                    rp[1].Value = r.ClassName;
                    rp[2].Value = r.Owner;
                    rp[3].Value = r.CreatedAtMs;
                    rp[4].Value = r.UpdatedAtMs;
                    await insert.ExecuteNonQueryAsync(ct);
                    foreach (var (name, value) in r.Fields)
                    {
                        fp[0].Value = r.Id;
                        fp[1].Value = r.ClassName;
                        fp[2].Value = name;
                        fp[3].Value = (int)value.Kind;
                        fp[4].Value = value.IsNumber ? value.AsNumber : 0.0;
                        fp[5].Value = value.IsString ? value.AsString : "";
                        await field.ExecuteNonQueryAsync(ct);
                    }
                }

                return true;
            }, ct);
        }
    }

    private static async Task InsertRecordAsync(DbConnection c, DbTransaction tx, StoredRecord record, CancellationToken ct)
    {
        await Run(Command(c, tx, InsertRecordSql,
            ("@id", record.Id), ("@class", record.ClassName), ("@owner", record.Owner), ("@created", record.CreatedAtMs), ("@updated", record.UpdatedAtMs)), ct);
        await UpsertFieldsAsync(c, tx, record.Id, record.ClassName, record.Fields, ct);
    }

    private static async Task UpsertFieldsAsync(DbConnection c, DbTransaction tx, string id, string className, IReadOnlyDictionary<string, FieldValue> fields, CancellationToken ct)
    {
        foreach (var (name, value) in fields)
        {
            await Run(Command(c, tx, UpsertFieldSql,
                ("@id", id), ("@class", className), ("@name", name), ("@kind", (int)value.Kind),
                ("@num", value.IsNumber ? value.AsNumber : 0.0), ("@str", value.IsString ? value.AsString : "")), ct);
        }
    }

    private static async Task<StoredRecord?> LoadRecordAsync(DbConnection c, DbTransaction? tx, string className, string objectId, CancellationToken ct)
    {
        await using var cmd = Command(c, tx,
            "SELECT r.id, r.class_name, r.owner, r.created_at, r.updated_at, f.name, f.kind, f.num_value, f.str_value " +
            "FROM records r LEFT JOIN record_fields f ON f.record_id = r.id WHERE r.id = @id AND r.class_name = @class",
            ("@id", objectId), ("@class", className));
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        var records = await ReadRecordsAsync(reader, ct);
        return records.Count == 0 ? null : records[0];
    }

    /// <summary>Folds rows of (record columns, field columns) into records, keeping the rows' record order.</summary>
    private static async Task<List<StoredRecord>> ReadRecordsAsync(DbDataReader reader, CancellationToken ct)
    {
        var records = new List<StoredRecord>();
        string? currentId = null;
        Dictionary<string, FieldValue>? fields = null;
        while (await reader.ReadAsync(ct))
        {
            var id = reader.GetString(0);
            if (id != currentId)
            {
                currentId = id;
                fields = new Dictionary<string, FieldValue>(StringComparer.Ordinal);
                records.Add(new StoredRecord(id, reader.GetString(1), reader.GetString(2), fields, reader.GetInt64(3), reader.GetInt64(4)));
            }

            if (!reader.IsDBNull(5))
            {
                var kind = (FieldValueKind)Convert.ToInt32(reader.GetValue(6), System.Globalization.CultureInfo.InvariantCulture);
                fields![reader.GetString(5)] = kind == FieldValueKind.Number
                    ? FieldValue.FromNumber(reader.GetDouble(7))
                    : FieldValue.FromString(reader.GetString(8));
            }
        }

        return records;
    }
}
