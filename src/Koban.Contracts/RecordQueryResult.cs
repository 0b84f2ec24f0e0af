namespace Koban.Contracts;

/// <summary>Answer to a record query, in query order.</summary>
public sealed record RecordQueryResult(List<RecordInfo> Results);
