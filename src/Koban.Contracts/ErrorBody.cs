namespace Koban.Contracts;

/// <summary>The body of every error answer, and the error object the client hands to its callers.</summary>
public sealed record ErrorBody(string Code, string Message);
