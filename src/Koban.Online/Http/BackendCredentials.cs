using System.Net.Http.Headers;
using Koban.Contracts;

namespace Koban.Online.Http;

/// <summary>
/// Who a write is made as: a user's session token or an installation's id and secret. The caller keeps them
/// (protected storage is the game's job); this type only puts them on a request.
/// </summary>
public sealed class BackendCredentials
{
    private readonly string _scheme;
    private readonly string _value;

    private BackendCredentials(string scheme, string value)
    {
        _scheme = scheme;
        _value = value;
    }

    public static BackendCredentials ForSession(string sessionToken) =>
        new(ApiRoutes.BearerScheme, Require(sessionToken, nameof(sessionToken)));

    public static BackendCredentials ForInstallation(string installationId, string secret) =>
        new(ApiRoutes.InstallationScheme, Require(installationId, nameof(installationId)) + ":" + Require(secret, nameof(secret)));

    public static BackendCredentials ForInstallation(InstallationInfo installation) =>
        ForInstallation(installation.InstallationId, installation.Secret);

    internal void Apply(HttpRequestHeaders headers) => headers.Authorization = new AuthenticationHeaderValue(_scheme, _value);

    /// <summary>Never shows the secret.</summary>
    public override string ToString() => _scheme + " credentials";

    private static string Require(string value, string name) =>
        string.IsNullOrEmpty(value) ? throw new ArgumentException("A credential part is empty.", name) : value;
}
