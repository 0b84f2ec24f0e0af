namespace Koban.Contracts;

/// <summary>Body of a record create or update: field name to string or number.</summary>
public sealed record RecordWrite(Dictionary<string, FieldValue> Fields);
