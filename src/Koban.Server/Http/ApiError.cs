/*
 * Models an error answer as a value that filters and handlers return instead of throwing. The
 * factories fix which status goes with which code, and ExecuteAsync hands the parts to ErrorWriter
 * when the framework runs the result. The result interfaces expose the status and body, so code
 * holding only an IResult can inspect them without running it.
 */
using Koban.Contracts;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Koban.Server.Http;

/// <summary>An error answer: status, code, message and an optional Retry-After, written as an <see cref="ErrorBody"/>.</summary>
public sealed record ApiError(int Status, string Code, string Message, int? RetryAfterSeconds = null) : IResult, IStatusCodeHttpResult, IValueHttpResult, IValueHttpResult<ErrorBody>
{
    int? IStatusCodeHttpResult.StatusCode => Status;

    /// <summary>
    /// Built anew on each read from Code and Message; the retry delay is not part of it and travels
    /// only as a header.
    /// </summary>
    public ErrorBody Value => new(Code, Message);

    object? IValueHttpResult.Value => Value;

    public static ApiError Invalid(string message) => new(400, ErrorCodes.InvalidInput, message);

    public static ApiError Malformed(string message) => new(400, ErrorCodes.MalformedBody, message);

    public static ApiError BadCredentials() => new(401, ErrorCodes.BadCredentials, "Unknown user name or wrong password.");

    public static ApiError NotAuthenticated() => new(401, ErrorCodes.NotAuthenticated, "A valid session token or installation credential is required.");

    public static ApiError NotAllowed(string message) => new(403, ErrorCodes.NotAllowed, message);

    public static ApiError NotFound(string message) => new(404, ErrorCodes.NotFound, message);

    public static ApiError TooLarge(int limit) => new(413, ErrorCodes.BodyTooLarge, $"The request body is larger than {limit} bytes.");

    public static ApiError UnsupportedMediaType() => new(415, ErrorCodes.UnsupportedMediaType, "Send the body as application/json.");

    /// <summary>
    /// The trailing 1 is the Retry-After delay in seconds; the other factories leave it null and
    /// send no such header.
    /// </summary>
    public static ApiError Overloaded() => new(429, ErrorCodes.Overloaded, "The service is busy; try again shortly.", 1);

    public Task ExecuteAsync(HttpContext httpContext) => ErrorWriter.WriteAsync(httpContext, Status, Code, Message, RetryAfterSeconds);
}
