namespace Koban.Contracts;

/// <summary>Body of a sign-up. An empty or missing e-mail means none.</summary>
public sealed record SignUpRequest(string UserName, string Password, string? Email = null);
