namespace Koban.Contracts;

/// <summary>
/// A stored record. <see cref="Fields"/> also holds "objectId" (the record's identifier) so callers can read
/// it like any other field.
/// </summary>
public sealed record RecordInfo(
    string ObjectId,
    string ClassName,
    Dictionary<string, FieldValue> Fields,
    DateTimeOffset CreatedAt,
    DateTimeOffset UpdatedAt);
