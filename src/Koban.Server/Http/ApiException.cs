/*
 * Carries an error answer's status, code and optional retry delay on an exception, so nested code
 * can abandon its work by throwing. The text goes to the base Exception and is read back through
 * Message. The factories use the same statuses, codes and texts as the ApiError factories of the
 * same names, so a change to one belongs in both.
 */
using Koban.Contracts;

namespace Koban.Server.Http;

/// <summary>An error answer raised from anywhere in a request; the error middleware writes it as an <see cref="ErrorBody"/>.</summary>
public sealed class ApiException(int status, string code, string message, int? retryAfterSeconds = null) : Exception(message)
{
    public int Status { get; } = status;

    public string Code { get; } = code;

    /// <summary>
    /// Null unless the constructor is given a value; the factories here leave it null.
    /// </summary>
    public int? RetryAfterSeconds { get; } = retryAfterSeconds;

    public static ApiException Invalid(string message) => new(400, ErrorCodes.InvalidInput, message);

    public static ApiException Malformed(string message) => new(400, ErrorCodes.MalformedBody, message);

    public static ApiException BadCredentials() => new(401, ErrorCodes.BadCredentials, "Unknown user name or wrong password.");

    public static ApiException NotAuthenticated() => new(401, ErrorCodes.NotAuthenticated, "A valid session token or installation credential is required.");

    public static ApiException NotAllowed(string message) => new(403, ErrorCodes.NotAllowed, message);

    public static ApiException NotFound(string message) => new(404, ErrorCodes.NotFound, message);

    public static ApiException TooLarge(int limit) => new(413, ErrorCodes.BodyTooLarge, $"The request body is larger than {limit} bytes.");
}
