using Koban.Server.Storage;

namespace Koban.Server.Security;

/// <summary>Who made a request: a logged-in user (with the hash of the token used) or an installation.</summary>
public sealed record Principal(string Owner, UserRow? User, string? SessionTokenHash, string? InstallationId)
{
    public static Principal ForUser(UserRow user, string tokenHash) => new("u:" + user.Id, user, tokenHash, null);

    public static Principal ForInstallation(string installationId) => new("i:" + installationId, null, null, installationId);
}
