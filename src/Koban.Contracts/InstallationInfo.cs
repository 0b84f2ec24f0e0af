namespace Koban.Contracts;

/// <summary>
/// A registered anonymous installation. The secret is sent this once; the client keeps it in protected
/// storage and the service keeps only its hash.
/// </summary>
public sealed record InstallationInfo(string InstallationId, string Secret);
