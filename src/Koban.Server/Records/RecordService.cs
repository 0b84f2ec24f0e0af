/*
 * Creates, updates, reads and queries records on top of IKobanStore, which applies the quota,
 * ownership and field-count rules it is handed. This class supplies the clock and the configured
 * limits, then translates the store's answers: a StoredRecord goes through Describe to become the
 * wire form, and a refusal becomes an ApiError. Both convert implicitly to Outcome, so callers get
 * errors as values.
 */
using Koban.Contracts;
using Koban.Server.Http;
using Koban.Server.Security;
using Koban.Server.Storage;

namespace Koban.Server.Records;

/// <summary>Records of named classes: anyone reads, only the owner writes. Requests reach it checked by the routes' filters.</summary>
public sealed class RecordService(IKobanStore store, ServerOptions options)
{
    public async Task<Outcome<RecordInfo>> CreateAsync(Principal owner, string className, RecordWrite write, CancellationToken ct)
    {
        // Read once and used for both timestamps, so a new record has equal creation and update
        // times.
        var now = options.TimeProvider.GetUtcNow().ToUnixTimeMilliseconds();
        var record = new StoredRecord(Secrets.NewId(), className, owner.Owner, write.Fields, now, now);
        // False means the owner is at the quota; the limit goes along with the insert, so no
        // separate count is made here.
        return await store.CreateRecordAsync(record, options.MaxRecordsPerOwner, ct)
            ? Describe(record)
            : new ApiError(409, ErrorCodes.RecordQuotaReached, $"This owner holds {options.MaxRecordsPerOwner} records, the most allowed; update one of them instead.");
    }

    public async Task<Outcome<RecordInfo>> UpdateAsync(Principal caller, string className, string objectId, RecordWrite write, CancellationToken ct)
    {
        var now = options.TimeProvider.GetUtcNow().ToUnixTimeMilliseconds();
        var result = await store.UpdateRecordAsync(className, objectId, caller.Owner, write.Fields, now, InputRules.MaxFieldsPerRecord, ct);
        // Record is relied on only for Updated. The last arm takes whatever outcome remains as too
        // many fields, so a new UpdateOutcome value needs its own arm above it.
        return result.Outcome switch
        {
            UpdateOutcome.Updated => Describe(result.Record!),
            UpdateOutcome.NotFound => NoSuchRecord(),
            UpdateOutcome.NotOwner => ApiError.NotAllowed("Only the record's owner may change it."),
            _ => ApiError.Invalid($"A record holds at most {InputRules.MaxFieldsPerRecord} fields."),
        };
    }

    public async Task<Outcome<RecordInfo>> GetAsync(string className, string objectId, CancellationToken ct)
    {
        var record = await store.GetRecordAsync(className, objectId, ct);
        return record is null ? NoSuchRecord() : Describe(record);
    }

    public async Task<RecordQueryResult> QueryAsync(string className, RecordQuery query, CancellationToken ct)
    {
        var after = query.After is null ? null : QueryCursor.TryDecode(query.After);
        // A missing Where becomes an empty condition list, and a null cursor means no starting
        // position. MaxQueryAnswerBytes is passed on as a bound besides the caller's Limit.
        var filter = new RecordFilter(className, [.. query.Where ?? []], query.OrderBy, query.Descending, query.Limit, after, options.MaxQueryAnswerBytes);
        var page = await store.QueryRecordsAsync(filter, ct);
        return new RecordQueryResult(page.Records.Select(Describe).ToList(), page.Next?.Encode());
    }

    private static ApiError NoSuchRecord() => ApiError.NotFound("No record of that class has this objectId.");

    private static RecordInfo Describe(StoredRecord record)
    {
        // Works on a copy, leaving the stored record's fields untouched. The indexer overwrites,
        // so a stored field under the same name gives way to the real id instead of throwing.
        var fields = new Dictionary<string, FieldValue>(record.Fields, StringComparer.Ordinal)
        {
            [SqlStore.ObjectIdField] = record.Id,
        };
        return new RecordInfo(record.Id, record.ClassName, fields,
            DateTimeOffset.FromUnixTimeMilliseconds(record.CreatedAtMs), DateTimeOffset.FromUnixTimeMilliseconds(record.UpdatedAtMs));
    }
}
