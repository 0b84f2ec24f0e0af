using System.Data.Common;
using System.Text.Encodings.Web;
using System.Text.Json;
using Koban.Contracts;

namespace Koban.Server.Storage;

/// <summary>
/// Records. Each record's fields are kept twice, in one transaction: as rows of record_fields (one per field,
/// indexed, for equality filters and ordering) and as one JSON document in records.fields (what reads
/// return), so a top-N answer reads N rows instead of joining every field of every record.
/// </summary>
public abstract partial class SqlStore
{
    /// <summary>The columns every record read selects, in <see cref="ReadRecord"/>'s order.</summary>
    protected const string RecordColumns = "r.id, r.class_name, r.owner, r.created_at, r.updated_at, r.fields";

    private const string InsertRecordSql =
        "INSERT INTO records (id, class_name, owner, created_at, updated_at, fields) VALUES (@id, @class, @owner, @created, @updated, @fields)";

    private const string UpsertFieldSql =
        "INSERT INTO record_fields (record_id, class_name, name, kind, num_value, str_value) VALUES (@id, @class, @name, @kind, @num, @str) " +
        "ON CONFLICT (record_id, name) DO UPDATE SET kind = excluded.kind, num_value = excluded.num_value, str_value = excluded.str_value";

    /// <summary>Counts the owner's new record unless the count is at the bound; no row changed means the bound is reached.</summary>
    private const string CountRecordSql =
        "INSERT INTO record_counts (owner, records) VALUES (@owner, 1) " +
        "ON CONFLICT (owner) DO UPDATE SET records = record_counts.records + 1 WHERE record_counts.records < @max";

    private const string AddCountSql =
        "INSERT INTO record_counts (owner, records) VALUES (@owner, @n) ON CONFLICT (owner) DO UPDATE SET records = record_counts.records + excluded.records";

    /// <summary>
    /// Stored documents keep HTML-sensitive and non-ASCII characters as they are (a 512-character string of
    /// '&lt;' stays 512 bytes, not 3 KB). They are only ever parsed by this service, never served as text.
    /// </summary>
    private static readonly JsonSerializerOptions DocumentJson = new(WireJson.Options) { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public Task<bool> CreateRecordAsync(StoredRecord record, int maxPerOwner, CancellationToken ct = default) =>
        WriteAsync(async (c, tx) =>
        {
            // At the bound the count statement changed nothing, so there is nothing to roll back.
            if (await Run(Command(c, tx, CountRecordSql, ("@owner", record.Owner), ("@max", (long)maxPerOwner)), ct) == 0)
            {
                return false;
            }

            await Run(Command(c, tx, InsertRecordSql,
                ("@id", record.Id), ("@class", record.ClassName), ("@owner", record.Owner), ("@created", record.CreatedAtMs),
                ("@updated", record.UpdatedAtMs), ("@fields", FieldsToJson(record.Fields))), ct);
            await UpsertFieldsAsync(c, tx, record.Id, record.ClassName, record.Fields, ct);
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
            StoredRecord? current;
            await using (var touch = Command(c, tx,
                "UPDATE records SET updated_at = @now WHERE id = @id AND class_name = @class AND owner = @owner RETURNING id, class_name, owner, created_at, updated_at, fields",
                ("@now", nowMs), ("@id", objectId), ("@class", className), ("@owner", owner)))
            {
                await using var reader = await touch.ExecuteReaderAsync(ct);
                current = await reader.ReadAsync(ct) ? ReadRecord(reader) : null;
            }

            if (current is null)
            {
                await using var probe = Command(c, tx, "SELECT owner FROM records WHERE id = @id AND class_name = @class", ("@id", objectId), ("@class", className));
                var outcome = await probe.ExecuteScalarAsync(ct) is null ? UpdateOutcome.NotFound : UpdateOutcome.NotOwner;
                return new UpdateResult(outcome, null);
            }

            var merged = new Dictionary<string, FieldValue>(current.Fields, StringComparer.Ordinal);
            foreach (var (name, value) in fields)
            {
                merged[name] = value;
            }

            if (merged.Count > maxFields)
            {
                return new UpdateResult(UpdateOutcome.TooManyFields, null);
            }

            await UpsertFieldsAsync(c, tx, objectId, className, fields, ct);
            await Run(Command(c, tx, "UPDATE records SET fields = @fields WHERE id = @id",
                ("@fields", FieldsToJson(merged)), ("@id", objectId)), ct);
            return new UpdateResult(UpdateOutcome.Updated, current with { Fields = merged });
        }, ct, keep: result => result.Outcome == UpdateOutcome.Updated);

    public Task<StoredRecord?> GetRecordAsync(string className, string objectId, CancellationToken ct = default) =>
        ReadAsync(async c =>
        {
            await using var cmd = Command(c, null, $"SELECT {RecordColumns} FROM records r WHERE r.id = @id AND r.class_name = @class",
                ("@id", objectId), ("@class", className));
            await using var reader = await cmd.ExecuteReaderAsync(ct);
            return await reader.ReadAsync(ct) ? ReadRecord(reader) : null;
        }, ct);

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
                var rp = new[]
                {
                    Bind(insert, "@id", ""), Bind(insert, "@class", ""), Bind(insert, "@owner", ""), Bind(insert, "@created", 0L),
                    Bind(insert, "@updated", 0L), Bind(insert, "@fields", ""),
                };
                await using var field = Command(c, tx, UpsertFieldSql);
                var owners = new Dictionary<string, long>(StringComparer.Ordinal);
                var fp = new[] { Bind(field, "@id", ""), Bind(field, "@class", ""), Bind(field, "@name", ""), Bind(field, "@kind", 0), Bind(field, "@num", 0.0), Bind(field, "@str", "") };
                for (var i = 0; i < batch; i++)
                {
                    if (!source.MoveNext())
                    {
                        await AddOwnerCountsAsync(c, tx, owners, ct);
                        return false;
                    }

                    var r = source.Current;
                    owners[r.Owner] = owners.GetValueOrDefault(r.Owner) + 1;
                    rp[0].Value = r.Id;
                    rp[1].Value = r.ClassName;
                    rp[2].Value = r.Owner;
                    rp[3].Value = r.CreatedAtMs;
                    rp[4].Value = r.UpdatedAtMs;
                    rp[5].Value = FieldsToJson(r.Fields);
                    await insert.ExecuteNonQueryAsync(ct);
                    foreach (var (name, value) in r.Fields)
                    {
                        fp[0].Value = r.Id;
                        fp[1].Value = r.ClassName;
                        fp[2].Value = name;
                        fp[3].Value = (int)value.Kind;
                        fp[4].Value = NumberColumn(value);
                        fp[5].Value = StringColumn(value);
                        await field.ExecuteNonQueryAsync(ct);
                    }
                }

                await AddOwnerCountsAsync(c, tx, owners, ct);
                return true;
            }, ct);
        }
    }

    /// <summary>Adds bulk-inserted records to their owners' counts (seeding is not held to the bound).</summary>
    protected static async Task AddOwnerCountsAsync(DbConnection c, DbTransaction tx, Dictionary<string, long> owners, CancellationToken ct)
    {
        foreach (var (owner, n) in owners)
        {
            await Run(Command(c, tx, AddCountSql, ("@owner", owner), ("@n", n)), ct);
        }
    }

    /// <summary>The fields as the JSON document of records.fields, names in ordinal order.</summary>
    protected static string FieldsToJson(IReadOnlyDictionary<string, FieldValue> fields)
    {
        var ordered = new Dictionary<string, FieldValue>(fields.Count, StringComparer.Ordinal);
        foreach (var (name, value) in fields.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            ordered[name] = value;
        }

        return JsonSerializer.Serialize(ordered, DocumentJson);
    }

    /// <summary>record_fields keeps a number and a string column per row; the one of the other type holds a fixed filler.</summary>
    protected static double NumberColumn(FieldValue value) => value.IsNumber ? value.AsNumber : 0.0;

    protected static string StringColumn(FieldValue value) => value.IsString ? value.AsString : "";

    private static async Task UpsertFieldsAsync(DbConnection c, DbTransaction tx, string id, string className, IReadOnlyDictionary<string, FieldValue> fields, CancellationToken ct)
    {
        foreach (var (name, value) in fields)
        {
            await Run(Command(c, tx, UpsertFieldSql,
                ("@id", id), ("@class", className), ("@name", name), ("@kind", (int)value.Kind),
                ("@num", NumberColumn(value)), ("@str", StringColumn(value))), ct);
        }
    }

    /// <summary>One record from a row of <see cref="RecordColumns"/>.</summary>
    private static StoredRecord ReadRecord(DbDataReader reader) => new(
        reader.GetString(0),
        reader.GetString(1),
        reader.GetString(2),
        JsonSerializer.Deserialize<Dictionary<string, FieldValue>>(reader.GetString(5), WireJson.Options)
            ?? throw new InvalidDataException("A record's field document is empty."),
        reader.GetInt64(3),
        reader.GetInt64(4));
}
