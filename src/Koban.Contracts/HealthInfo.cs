namespace Koban.Contracts;

/// <summary>Answer of the health endpoint.</summary>
public sealed record HealthInfo(string Status, string Storage);
