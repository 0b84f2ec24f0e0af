namespace Koban.Contracts;

/// <summary>
/// Answer to a sign-up or log-in: the user and a fresh session token. The token is sent this once; the
/// service keeps only its hash. <see cref="ExpiresAt"/> is when it lapses unless used again (sliding).
/// </summary>
public sealed record SessionInfo(UserInfo User, string SessionToken, DateTimeOffset ExpiresAt);
