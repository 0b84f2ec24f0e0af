using Koban.Contracts;

namespace Koban.Online.Http;

public sealed partial class BackendHttpClient
{
    /// <summary>Creates an account and logs it in; E409001 when the name is taken.</summary>
    public Task<BackendResult<SessionInfo>> SignUpAsync(string userName, string password, string? email = null, CancellationToken ct = default) =>
        SendAsync<SessionInfo>(HttpMethod.Post, ApiRoutes.Users, new SignUpRequest(userName, password, email), null, ct);

    public Task<BackendResult<SessionInfo>> LogInAsync(string userName, string password, CancellationToken ct = default) =>
        SendAsync<SessionInfo>(HttpMethod.Post, ApiRoutes.Sessions, new LogInRequest(userName, password), null, ct);

    /// <summary>Ends the session of <paramref name="sessionToken"/> on the service.</summary>
    public Task<BackendStatus> LogOutAsync(string sessionToken, CancellationToken ct = default) =>
        WithSession(sessionToken, c => SendAsync(HttpMethod.Delete, ApiRoutes.CurrentSession, c, ct), BackendStatus.Failure);

    public Task<BackendResult<UserInfo>> GetCurrentUserAsync(string sessionToken, CancellationToken ct = default) =>
        WithSession(sessionToken, c => SendAsync<UserInfo>(HttpMethod.Get, ApiRoutes.CurrentUser, null, c, ct), BackendResult<UserInfo>.Failure);

    /// <summary>Registers an anonymous installation; keep the returned secret in protected storage.</summary>
    public Task<BackendResult<InstallationInfo>> RegisterInstallationAsync(CancellationToken ct = default) =>
        SendAsync<InstallationInfo>(HttpMethod.Post, ApiRoutes.Installations, null, null, ct);

    /// <summary>Creates a record (no <paramref name="objectId"/>) or sets the given fields of an existing one.</summary>
    public Task<BackendResult<RecordInfo>> SaveRecordAsync(
        BackendCredentials owner,
        string className,
        IReadOnlyDictionary<string, FieldValue> fields,
        string? objectId = null,
        CancellationToken ct = default)
    {
        if (owner is null || string.IsNullOrEmpty(className) || fields is null)
        {
            return Task.FromResult(BackendResult<RecordInfo>.Failure(ClientError("An owner, a class name and fields are required.")));
        }

        var body = new RecordWrite(new Dictionary<string, FieldValue>(fields, StringComparer.Ordinal));
        return string.IsNullOrEmpty(objectId)
            ? SendAsync<RecordInfo>(HttpMethod.Post, ApiRoutes.Records(className), body, owner, ct)
            : SendAsync<RecordInfo>(HttpMethod.Put, ApiRoutes.Record(className, objectId), body, owner, ct);
    }

    public Task<BackendResult<RecordInfo>> GetRecordAsync(string className, string objectId, CancellationToken ct = default) =>
        string.IsNullOrEmpty(className) || string.IsNullOrEmpty(objectId)
            ? Task.FromResult(BackendResult<RecordInfo>.Failure(ClientError("A class name and an objectId are required.")))
            : SendAsync<RecordInfo>(HttpMethod.Get, ApiRoutes.Record(className, objectId), null, null, ct);

    /// <summary>Records of a class equal to every filter, ordered by a field (both directions), at most <paramref name="limit"/>.</summary>
    public async Task<BackendResult<IReadOnlyList<RecordInfo>>> QueryRecordsAsync(
        string className,
        IReadOnlyDictionary<string, FieldValue>? equals = null,
        string? orderBy = null,
        bool descending = false,
        int limit = 100,
        CancellationToken ct = default)
    {
        if (string.IsNullOrEmpty(className))
        {
            return BackendResult<IReadOnlyList<RecordInfo>>.Failure(ClientError("A class name is required."));
        }

        var where = equals is null ? null : new Dictionary<string, FieldValue>(equals, StringComparer.Ordinal);
        var records = new List<RecordInfo>();
        string? after = null;
        // A page ends early when its answer reaches the service's size bound; the next one goes on behind it. A page
        // that would not move the query on is an unreadable answer, so this ends within the limit.
        while (true)
        {
            var result = await SendAsync<RecordQueryResult>(HttpMethod.Post, ApiRoutes.Query(className), new RecordQuery(where, orderBy, descending, limit - records.Count, after), null, ct);
            if (!result.IsSuccess)
            {
                return BackendResult<IReadOnlyList<RecordInfo>>.Failure(result.Error!);
            }

            var page = result.Value;
            records.AddRange(page.Results);
            if (page.Next is null || records.Count >= limit)
            {
                return BackendResult<IReadOnlyList<RecordInfo>>.Success(records);
            }

            if (page.Results.Count == 0 || page.Next == after)
            {
                return BackendResult<IReadOnlyList<RecordInfo>>.Failure(new ErrorBody(ErrorCodes.BadResponse, "The service sent a page that does not move the query on."));
            }

            after = page.Next;
        }
    }

    /// <summary>One advertisement for a placement of a game (seven decimal digits).</summary>
    public Task<BackendResult<AdvertisementInfo>> GetAdvertisementAsync(string gameId, string placement, CancellationToken ct = default) =>
        string.IsNullOrEmpty(gameId) || string.IsNullOrEmpty(placement)
            ? Task.FromResult(BackendResult<AdvertisementInfo>.Failure(ClientError("A game id and a placement are required.")))
            : SendAsync<AdvertisementInfo>(HttpMethod.Get, ApiRoutes.Ad(gameId, placement), null, null, ct);

    public Task<BackendResult<HealthInfo>> GetHealthAsync(CancellationToken ct = default) =>
        SendAsync<HealthInfo>(HttpMethod.Get, ApiRoutes.Health, null, null, ct);

    private static Task<T> WithSession<T>(string sessionToken, Func<BackendCredentials, Task<T>> call, Func<ErrorBody, T> fail) =>
        string.IsNullOrEmpty(sessionToken)
            ? Task.FromResult(fail(ClientError("No session token: nobody is logged in.")))
            : call(BackendCredentials.ForSession(sessionToken));

    private static ErrorBody ClientError(string message) => new(ErrorCodes.ClientInvalidInput, message);
}
