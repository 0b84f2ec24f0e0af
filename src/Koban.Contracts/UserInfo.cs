namespace Koban.Contracts;

/// <summary>A user account as the service shows it; never carries the password.</summary>
public sealed record UserInfo(string UserId, string UserName, string? Email);
