namespace Koban.Contracts;

/// <summary>
/// Error codes carried in <see cref="ErrorBody.Code"/>. The service sends the E4xx/E5xx codes; the client
/// produces the E9xx codes itself for failures that never reached the service or came back unreadable.
/// </summary>
public static class ErrorCodes
{
    /// <summary>A field of the request broke a rule (name pattern, size, type, limit).</summary>
    public const string InvalidInput = "E400001";

    /// <summary>The body was not JSON of the expected shape.</summary>
    public const string MalformedBody = "E400002";

    /// <summary>Log-in refused: unknown user name or wrong password (the two are not told apart).</summary>
    public const string BadCredentials = "E401001";

    /// <summary>No valid session token or installation credentials were presented.</summary>
    public const string NotAuthenticated = "E401002";

    /// <summary>The caller is authenticated but does not own the record.</summary>
    public const string NotAllowed = "E403001";

    /// <summary>No such record, advertisement placement or route.</summary>
    public const string NotFound = "E404001";

    /// <summary>The route exists but not for this HTTP method.</summary>
    public const string MethodNotAllowed = "E405001";

    /// <summary>The request did not arrive within the service's time-out (headers or body too slow).</summary>
    public const string RequestTimeout = "E408001";

    /// <summary>The user name is already taken.</summary>
    public const string UserNameTaken = "E409001";

    /// <summary>The owner holds as many records as the service allows one owner.</summary>
    public const string RecordQuotaReached = "E409002";

    /// <summary>The request body is larger than the service accepts.</summary>
    public const string BodyTooLarge = "E413001";

    /// <summary>The request line (path and query) is longer than the service reads.</summary>
    public const string UriTooLong = "E414001";

    /// <summary>The body is not sent as application/json.</summary>
    public const string UnsupportedMediaType = "E415001";

    /// <summary>The request headers are more or larger than the service reads.</summary>
    public const string HeadersTooLarge = "E431001";

    /// <summary>Too many failed log-ins for this user name (from this address, or from all); see Retry-After.</summary>
    public const string TooManyLogInFailures = "E429001";

    /// <summary>Every password-hashing slot is busy; try again shortly (see Retry-After).</summary>
    public const string Overloaded = "E429002";

    /// <summary>Too many sign-ups or installation registrations from this address; see Retry-After.</summary>
    public const string TooManyRegistrations = "E429003";

    /// <summary>An unexpected fault in the service.</summary>
    public const string ServerError = "E500001";

    /// <summary>Too many open connections from this address; the connection is closed after this answer.</summary>
    public const string TooManyConnections = "E503001";

    /// <summary>Client side: the service could not be reached (connection refused, reset, DNS).</summary>
    public const string NetworkError = "E900001";

    /// <summary>Client side: no answer within the configured time-out.</summary>
    public const string Timeout = "E900002";

    /// <summary>Client side: the answer was not of the expected shape.</summary>
    public const string BadResponse = "E900003";

    /// <summary>Client side: the caller cancelled the request.</summary>
    public const string Cancelled = "E900004";

    /// <summary>Client side: the call was refused before sending (for example a missing argument).</summary>
    public const string ClientInvalidInput = "E900005";
}
