using System.Data.Common;
using System.Runtime.CompilerServices;
using System.Text;
using Koban.Contracts;

namespace Koban.Server.Storage;

public abstract partial class SqlStore
{
    /// <summary>The pseudo-field that filters on the record's identifier.</summary>
    public const string ObjectIdField = "objectId";

    /// <summary>The entries of the order field, in ix_record_fields_value; the ordered shapes add kind, cursor and order.</summary>
    private const string OrderedWalk =
        "SELECT o.record_id AS rid, o.kind AS k, o.num_value AS nv, o.str_value AS sv FROM record_fields o WHERE o.class_name = @class AND o.name = @order";

    /// <summary>What an answer holds per record besides its field document (identifier twice, class, times, punctuation).</summary>
    private const int RecordEnvelopeBytes = 160;

    /// <summary>The shape of a query filtering on <paramref name="whereFields"/>, or null with the reason when no index serves it.</summary>
    public static QueryShape? ShapeOf(IReadOnlyCollection<string> whereFields, string? orderBy, out string? refusal)
    {
        refusal = null;
        if (whereFields.Contains(ObjectIdField))
        {
            return QueryShape.ById;
        }

        if (orderBy is not null)
        {
            if (whereFields.Count == 0)
            {
                return QueryShape.Ordered;
            }

            refusal = "An ordered query takes no other filter than objectId.";
            return null;
        }

        if (whereFields.Count > 1)
        {
            refusal = "A query filters on one field, or on objectId and others.";
            return null;
        }

        return whereFields.Count == 1 ? QueryShape.ByField : QueryShape.All;
    }

    public Task<RecordPage> QueryRecordsAsync(RecordFilter filter, CancellationToken ct = default) =>
        ReadAsync(async c =>
        {
            var records = new List<StoredRecord>(filter.Limit > 64 ? 64 : filter.Limit);
            var bytes = new StrongBox<long>();
            var full = await ReadWalkAsync(c, filter, stringsWalk: false, records, bytes, ct);

            // A descending order lists the strings after the numbers: a second walk when the numbers left room.
            if (!full && filter is { OrderBy: not null, Descending: true, Where.Count: 0 } && filter.After is not { Kind: FieldValueKind.String } && records.Count < filter.Limit)
            {
                full = await ReadWalkAsync(c, filter with { Limit = filter.Limit - records.Count, After = null }, stringsWalk: true, records, bytes, ct);
            }

            return new RecordPage(records, full ? QueryCursor.After(records[^1], filter.OrderBy) : null);
        }, ct);

    /// <summary>Reads one index walk into <paramref name="records"/>; true when the answer's byte budget ended it early.</summary>
    private static async Task<bool> ReadWalkAsync(DbConnection c, RecordFilter filter, bool stringsWalk, List<StoredRecord> records, StrongBox<long> bytes, CancellationToken ct)
    {
        await using var cmd = Command(c, null, "");
        cmd.CommandText = BuildQuery(filter, cmd, stringsWalk);
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            // The budget counts what the answer will hold, so a page of large records ends early, with a
            // continuation, instead of holding the whole limit in memory at once.
            var size = RecordEnvelopeBytes + (2 * reader.GetString(0).Length) + reader.GetString(1).Length + AnswerBytes(reader.GetString(5));
            if (records.Count > 0 && bytes.Value + size > filter.MaxAnswerBytes)
            {
                return true;
            }

            bytes.Value += size;
            records.Add(ReadRecord(reader));
        }

        return false;
    }

    /// <summary>
    /// Builds the query text from fixed fragments only; every name and value of the filter goes into a
    /// parameter. Each shape walks one index in the order it returns records (see <see cref="QueryShape"/>),
    /// so a page reads at most limit index entries and limit rows; the cursor of a continued page is a range
    /// condition on the same index.
    /// </summary>
    internal static string BuildQuery(RecordFilter filter, DbCommand cmd, bool stringsWalk = false)
    {
        var shape = ShapeOf([.. filter.Where.Select(w => w.Key)], filter.OrderBy, out var refusal) ?? throw new ArgumentException(refusal, nameof(filter));
        Bind(cmd, "@class", filter.ClassName);
        Bind(cmd, "@limit", filter.Limit);
        var inner = new StringBuilder();
        string outerOrder;
        switch (shape)
        {
            case QueryShape.ById:
                return ById(filter, cmd);
            case QueryShape.Ordered when filter.Descending:
                return OrderedDescending(filter, cmd, stringsWalk);
            case QueryShape.Ordered:
                Bind(cmd, "@order", filter.OrderBy);
                inner.Append(OrderedWalk);
                if (filter.After is { } after)
                {
                    BindCursor(cmd, after);
                    inner.Append(" AND (o.kind, o.num_value, o.str_value, o.record_id) > (@ak, @an, @as, @ar)");
                }

                inner.Append(" ORDER BY o.kind, o.num_value, o.str_value, o.record_id");
                outerOrder = " ORDER BY t.k, t.nv, t.sv, t.rid";
                break;
            case QueryShape.ByField:
                var (name, value) = filter.Where[0];
                Bind(cmd, "@n0", name);
                Bind(cmd, "@k0", (int)value.Kind);
                Bind(cmd, "@nv0", NumberColumn(value));
                Bind(cmd, "@sv0", StringColumn(value));
                inner.Append("SELECT o.record_id AS rid FROM record_fields o WHERE o.class_name = @class")
                    .Append(" AND o.name = @n0 AND o.kind = @k0 AND o.num_value = @nv0 AND o.str_value = @sv0");
                AppendAfterId(inner, cmd, filter, "o.record_id");
                inner.Append(" ORDER BY o.record_id");
                outerOrder = " ORDER BY t.rid";
                break;
            default:
                inner.Append("SELECT r0.id AS rid FROM records r0 WHERE r0.class_name = @class");
                AppendAfterId(inner, cmd, filter, "r0.id");
                inner.Append(" ORDER BY r0.id");
                outerOrder = " ORDER BY t.rid";
                break;
        }

        inner.Append(" LIMIT @limit");
        return $"SELECT {RecordColumns} FROM (" + inner + ") t JOIN records r ON r.id = t.rid" + outerOrder;
    }

    /// <summary>
    /// Numbers come before strings in both directions, so a descending order is (kind ascending; value, string
    /// and identifier descending). A mixed-direction order would sort every entry of the index; instead each kind
    /// is one descending walk: the numbers first, then, when they leave room on the page (see
    /// <see cref="QueryRecordsAsync"/>), the strings. A cursor among the strings starts with the strings.
    /// </summary>
    private static string OrderedDescending(RecordFilter filter, DbCommand cmd, bool stringsWalk)
    {
        Bind(cmd, "@order", filter.OrderBy);
        var kind = stringsWalk || filter.After is { Kind: FieldValueKind.String } ? 1 : 0;
        var walk = new StringBuilder(OrderedWalk).Append(kind == 0 ? " AND o.kind = 0" : " AND o.kind = 1");
        if (filter.After is { } after)
        {
            BindCursor(cmd, after);
            walk.Append(" AND (o.num_value, o.str_value, o.record_id) < (@an, @as, @ar)");
        }

        walk.Append(" ORDER BY o.num_value DESC, o.str_value DESC, o.record_id DESC LIMIT @limit");
        return $"SELECT {RecordColumns} FROM (" + walk + ") t JOIN records r ON r.id = t.rid ORDER BY t.nv DESC, t.sv DESC, t.rid DESC";
    }

    /// <summary>A "where" on objectId: the primary key finds the one candidate, the other conditions test that row.</summary>
    private static string ById(RecordFilter filter, DbCommand cmd)
    {
        var sql = new StringBuilder($"SELECT {RecordColumns} FROM records r WHERE r.class_name = @class");
        for (var i = 0; i < filter.Where.Count; i++)
        {
            var (name, value) = filter.Where[i];
            if (name == ObjectIdField)
            {
                Bind(cmd, $"@id{i}", value.IsString ? value.AsString : value.ToString());
                sql.Append($" AND r.id = @id{i}");
                continue;
            }

            Bind(cmd, $"@n{i}", name);
            Bind(cmd, $"@k{i}", (int)value.Kind);
            Bind(cmd, $"@nv{i}", NumberColumn(value));
            Bind(cmd, $"@sv{i}", StringColumn(value));
            sql.Append($" AND EXISTS (SELECT 1 FROM record_fields f{i} WHERE f{i}.record_id = r.id AND f{i}.name = @n{i}")
                .Append($" AND f{i}.kind = @k{i} AND f{i}.num_value = @nv{i} AND f{i}.str_value = @sv{i})");
        }

        if (filter.OrderBy is not null)
        {
            // Ordered queries list only records that have the order field.
            Bind(cmd, "@order", filter.OrderBy);
            sql.Append(" AND EXISTS (SELECT 1 FROM record_fields o WHERE o.record_id = r.id AND o.name = @order)");
        }

        if (filter.After is not null)
        {
            // One record at most: a page after it is empty.
            sql.Append(" AND 1 = 0");
        }

        return sql.Append(" LIMIT @limit").ToString();
    }

    private static void AppendAfterId(StringBuilder sql, DbCommand cmd, RecordFilter filter, string column)
    {
        if (filter.After is { } after)
        {
            Bind(cmd, "@ar", after.RecordId);
            sql.Append($" AND {column} > @ar");
        }
    }

    private static void BindCursor(DbCommand cmd, QueryCursor after)
    {
        Bind(cmd, "@ak", (int)after.Kind);
        Bind(cmd, "@an", after.Number);
        Bind(cmd, "@as", after.Text);
        Bind(cmd, "@ar", after.RecordId);
    }

    /// <summary>
    /// An upper bound of the bytes a stored field document takes in an answer: the wire encoder writes
    /// HTML-sensitive and non-ASCII characters as six-byte escapes, which the stored document does not.
    /// </summary>
    private static long AnswerBytes(string document)
    {
        long bytes = 0;
        foreach (var c in document)
        {
            bytes += c is >= ' ' and <= '~' and not ('<' or '>' or '&' or '\'' or '+' or '`') ? 1 : 6;
        }

        return bytes;
    }
}
