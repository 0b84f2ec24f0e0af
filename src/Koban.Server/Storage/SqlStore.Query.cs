using System.Text;
using Koban.Contracts;

namespace Koban.Server.Storage;

public abstract partial class SqlStore
{
    /// <summary>The pseudo-field that filters on the record's identifier.</summary>
    public const string ObjectIdField = "objectId";

    public Task<IReadOnlyList<StoredRecord>> QueryRecordsAsync(RecordFilter filter, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<StoredRecord>>(async c =>
        {
            await using var cmd = Command(c, null, "");
            cmd.CommandText = BuildQuery(filter, cmd);
            await using var reader = await cmd.ExecuteReaderAsync(ct);
            var records = new List<StoredRecord>(filter.Limit > 64 ? 64 : filter.Limit);
            while (await reader.ReadAsync(ct))
            {
                records.Add(ReadRecord(reader));
            }

            return records;
        }, ct);

    /// <summary>
    /// Builds the query text from fixed fragments only; every name and value of the filter goes into a
    /// parameter. The inner select walks ix_record_fields_value: for an ordered query the index prefix is
    /// (class, order field) and its next columns are the sort key, so a top-N reads N index entries.
    /// </summary>
    internal static string BuildQuery(RecordFilter filter, System.Data.Common.DbCommand cmd)
    {
        Bind(cmd, "@class", filter.ClassName);
        Bind(cmd, "@limit", filter.Limit);
        var fieldFilters = new List<(int Index, KeyValuePair<string, FieldValue> Pair)>();
        var idFilters = new List<int>();
        for (var i = 0; i < filter.Where.Count; i++)
        {
            var pair = filter.Where[i];
            if (pair.Key == ObjectIdField)
            {
                Bind(cmd, $"@id{i}", pair.Value.IsString ? pair.Value.AsString : pair.Value.ToString());
                idFilters.Add(i);
            }
            else
            {
                Bind(cmd, $"@n{i}", pair.Key);
                Bind(cmd, $"@k{i}", (int)pair.Value.Kind);
                Bind(cmd, $"@nv{i}", NumberColumn(pair.Value));
                Bind(cmd, $"@sv{i}", StringColumn(pair.Value));
                fieldFilters.Add((i, pair));
            }
        }

        var dir = filter.Descending ? " DESC" : "";
        var inner = new StringBuilder();
        string innerOrder;
        string outerOrder;
        var drivenByField = filter.OrderBy is not null || fieldFilters.Count > 0;
        if (filter.OrderBy is not null)
        {
            Bind(cmd, "@order", filter.OrderBy);
            inner.Append("SELECT o.record_id AS rid, o.kind AS k, o.num_value AS nv, o.str_value AS sv FROM record_fields o ")
                .Append("WHERE o.class_name = @class AND o.name = @order");
            innerOrder = $" ORDER BY o.kind, o.num_value{dir}, o.str_value{dir}, o.record_id{dir}";
            outerOrder = $" ORDER BY t.k, t.nv{dir}, t.sv{dir}, t.rid{dir}";
        }
        else if (fieldFilters.Count > 0)
        {
            var first = fieldFilters[0].Index;
            fieldFilters.RemoveAt(0);
            inner.Append("SELECT o.record_id AS rid FROM record_fields o WHERE o.class_name = @class")
                .Append($" AND o.name = @n{first} AND o.kind = @k{first} AND o.num_value = @nv{first} AND o.str_value = @sv{first}");
            innerOrder = " ORDER BY o.record_id";
            outerOrder = " ORDER BY t.rid";
        }
        else
        {
            inner.Append("SELECT r0.id AS rid FROM records r0 WHERE r0.class_name = @class");
            innerOrder = " ORDER BY r0.id";
            outerOrder = " ORDER BY t.rid";
        }

        var rowId = drivenByField ? "o.record_id" : "r0.id";
        foreach (var i in idFilters)
        {
            inner.Append($" AND {rowId} = @id{i}");
        }

        foreach (var (i, _) in fieldFilters)
        {
            inner.Append($" AND EXISTS (SELECT 1 FROM record_fields f{i} WHERE f{i}.record_id = {rowId} AND f{i}.name = @n{i}")
                .Append($" AND f{i}.kind = @k{i} AND f{i}.num_value = @nv{i} AND f{i}.str_value = @sv{i})");
        }

        if (filter.OrderBy is not null && filter.Descending)
        {
            // Numbers come before strings in both directions. Each type is one descending walk of the index (a
            // mixed-direction order would sort every entry instead); the two walks are merged and cut to the limit.
            var core = inner.ToString();
            const string walk = " ORDER BY o.num_value DESC, o.str_value DESC, o.record_id DESC LIMIT @limit";
            return $"SELECT {RecordColumns} FROM (SELECT * FROM ({core} AND o.kind = 0{walk}) n UNION ALL SELECT * FROM ({core} AND o.kind = 1{walk}) s) t " +
                   "JOIN records r ON r.id = t.rid" + outerOrder + " LIMIT @limit";
        }

        inner.Append(innerOrder).Append(" LIMIT @limit");
        return $"SELECT {RecordColumns} FROM (" + inner + ") t JOIN records r ON r.id = t.rid" + outerOrder;
    }
}
