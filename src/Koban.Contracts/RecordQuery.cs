namespace Koban.Contracts;

/// <summary>
/// Body of a record query: records whose fields equal every entry of <see cref="Where"/> ("objectId" matches
/// the identifier), ordered by <see cref="OrderBy"/> (records without that field are left out), at most
/// <see cref="Limit"/> (1 to 1000) of them. <see cref="After"/> is the <see cref="RecordQueryResult.Next"/> of the
/// page before, to continue behind it.
/// </summary>
public sealed record RecordQuery(
    Dictionary<string, FieldValue>? Where = null,
    string? OrderBy = null,
    bool Descending = false,
    int Limit = 100,
    string? After = null);
