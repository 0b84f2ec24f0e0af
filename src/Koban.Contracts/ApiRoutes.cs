/*
 * Keeps two spellings of each path that has variable parts: a template with {placeholders}, and a
 * builder method that fills in escaped values. The two are separate strings, so a change to a
 * template must be repeated in its builder. Paths without variable parts are used as they stand.
 */
namespace Koban.Contracts;

/// <summary>Paths of the service, shared by the service's route table and the client.</summary>
public static class ApiRoutes
{
    public const string Health = "/health";
    public const string Users = "/v1/users";
    public const string CurrentUser = "/v1/users/me";
    public const string Sessions = "/v1/sessions";
    public const string CurrentSession = "/v1/sessions/current";
    public const string Installations = "/v1/installations";
    public const string ClassRecords = "/v1/classes/{className}/records";
    public const string ClassRecord = "/v1/classes/{className}/records/{objectId}";
    public const string ClassQuery = "/v1/classes/{className}/query";
    public const string Advertisement = "/v1/ads/{gameId}/{placement}";

    /// <summary>Authorization scheme of a session token: "Bearer {token}".</summary>
    public const string BearerScheme = "Bearer";

    /// <summary>Authorization scheme of an installation: "Installation {id}:{secret}".</summary>
    public const string InstallationScheme = "Installation";

    /// <summary>
    /// Escaping keeps the name inside one path segment: "a/b" gives /v1/classes/a%2Fb/records
    /// instead of an extra segment. A null name throws.
    /// </summary>
    public static string Records(string className) => "/v1/classes/" + Uri.EscapeDataString(className) + "/records";

    /// <summary>
    /// Records has already escaped the class name, so only the identifier is escaped here; escaping
    /// the whole path would turn its slashes into %2F.
    /// </summary>
    public static string Record(string className, string objectId) =>
        Records(className) + "/" + Uri.EscapeDataString(objectId);

    public static string Query(string className) => "/v1/classes/" + Uri.EscapeDataString(className) + "/query";

    public static string Ad(string gameId, string placement) =>
        "/v1/ads/" + Uri.EscapeDataString(gameId) + "/" + Uri.EscapeDataString(placement);
}
