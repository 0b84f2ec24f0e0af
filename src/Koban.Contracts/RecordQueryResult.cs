namespace Koban.Contracts;

/// <summary>
/// Answer to a record query, in query order. <see cref="Next"/> is set when the page ended early because the
/// answer reached the service's size bound: send the same query with <see cref="RecordQuery.After"/> set to it
/// for the records that follow. Null when the page holds every record up to the limit.
/// </summary>
public sealed record RecordQueryResult(List<RecordInfo> Results, string? Next = null);
