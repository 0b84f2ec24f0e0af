using Koban.Contracts;

namespace Koban.Online;

/// <summary>A record of a named class with string and number fields. "objectId" is the identifier given on first save.</summary>
public sealed class BackendRecord
{
    public const string IdField = "objectId";
    private readonly Dictionary<string, FieldValue> _fields = new(StringComparer.Ordinal);

    public BackendRecord(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>The identifier; empty for a record never saved. Clearing it makes the next save create a new record.</summary>
    public string ObjectId { get; set; } = "";

    public IReadOnlyDictionary<string, FieldValue> Fields => _fields;

    public void Set(string field, string value) => _fields[field] = FieldValue.FromString(value);

    public void Set(string field, double value) => _fields[field] = FieldValue.FromNumber(value);

    public bool TryGet(string field, out FieldValue value)
    {
        if (field == IdField && ObjectId.Length > 0)
        {
            value = ObjectId;
            return true;
        }
        return _fields.TryGetValue(field, out value);
    }

    /// <summary>The field as a string (numbers in their invariant text), or null when absent.</summary>
    public string? GetString(string field) => TryGet(field, out var v) ? v.ToString() : null;

    internal static BackendRecord From(RecordInfo info)
    {
        var r = new BackendRecord(info.ClassName) { ObjectId = info.ObjectId };
        foreach (var (k, v) in info.Fields)
            if (k != IdField) r._fields[k] = v;
        return r;
    }

    internal void Refresh(RecordInfo info)
    {
        ObjectId = info.ObjectId;
        foreach (var (k, v) in info.Fields)
            if (k != IdField) _fields[k] = v;
    }
}
