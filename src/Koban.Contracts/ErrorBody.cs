using System.Text.Json.Serialization;

namespace Koban.Contracts;

/// <summary>The body of every error answer, and the error object the client hands to its callers.</summary>
public sealed record ErrorBody(string Code, string Message)
{
    /// <summary>Client side: how long the service asked the caller to wait (its Retry-After header), when it said; never on the wire.</summary>
    [JsonIgnore]
    public TimeSpan? RetryAfter { get; init; }
}
