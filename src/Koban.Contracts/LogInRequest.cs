namespace Koban.Contracts;

/// <summary>Body of a log-in.</summary>
public sealed record LogInRequest(string UserName, string Password);
