using Koban.Contracts;

namespace Koban.Online.Http;

/// <summary>
/// What a readable answer must hold before the client passes it on: JSON of the right type can still lack the
/// parts callers rely on (a session without a user, a record without a class). Each check names what is missing.
/// </summary>
internal static class AnswerShape
{
    /// <summary>Null when <paramref name="value"/> holds what its type promises; otherwise what is wrong.</summary>
    public static string? Problem(object value) => value switch
    {
        SessionInfo s => Session(s),
        UserInfo u => User(u),
        InstallationInfo i => Installation(i),
        RecordInfo r => Record(r),
        RecordQueryResult q => Query(q),
        AdvertisementInfo a => Advertisement(a),
        HealthInfo h => string.IsNullOrEmpty(h.Status) ? "a health answer without a status" : null,
        _ => null,
    };

    private static string? Session(SessionInfo s) =>
        s.User is null ? "a session without a user"
        : User(s.User) is { } user ? user
        : !IsToken(s.SessionToken) ? "a session without a usable token"
        : null;

    private static string? User(UserInfo u) =>
        string.IsNullOrEmpty(u.UserId) ? "a user without an identifier"
        : string.IsNullOrEmpty(u.UserName) ? "a user without a name"
        : null;

    // The identifier and secret go into an authorisation header and are stored joined by a line break.
    private static string? Installation(InstallationInfo i) =>
        !IsToken(i.InstallationId) || i.InstallationId.Contains(':', StringComparison.Ordinal) ? "an installation without a usable identifier"
        : !IsToken(i.Secret) ? "an installation without a usable secret"
        : null;

    private static string? Record(RecordInfo r) =>
        string.IsNullOrEmpty(r.ObjectId) ? "a record without an identifier"
        : string.IsNullOrEmpty(r.ClassName) ? "a record without a class name"
        : r.Fields is null ? "a record without fields"
        : null;

    private static string? Query(RecordQueryResult q)
    {
        if (q.Results is null) return "a query answer without results";
        foreach (var record in q.Results)
        {
            if (record is null) return "a query answer with an empty entry";
            if (Record(record) is { } problem) return problem;
        }
        return null;
    }

    private static string? Advertisement(AdvertisementInfo a) =>
        string.IsNullOrEmpty(a.AdId) || string.IsNullOrEmpty(a.Placement) ? "an advertisement without an identifier or placement"
        : a.Title is null || a.Body is null ? "an advertisement without its texts"
        : null;

    /// <summary>Printable ASCII without spaces: what a header value and a stored line can carry unchanged.</summary>
    private static bool IsToken(string? value)
    {
        if (string.IsNullOrEmpty(value)) return false;
        foreach (var c in value)
        {
            if (c is < '!' or > '~') return false;
        }
        return true;
    }
}
