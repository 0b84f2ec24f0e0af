/*
 * Writes the status, optional Retry-After header and JSON body of an error answer, and supplies a
 * code and text for a bare status. ForStatus tries its exact statuses first, then its ranges: 418
 * falls to the arm below 500 and becomes InvalidInput, while 503 becomes ServerError. The caller
 * must make sure the response has not started.
 */
using System.Globalization;
using Koban.Contracts;
using Microsoft.AspNetCore.Http;

namespace Koban.Server.Http;

/// <summary>Writes error answers in the one shape the service uses.</summary>
internal static class ErrorWriter
{
    public static Task WriteAsync(HttpContext context, int status, string code, string message, int? retryAfterSeconds = null)
    {
        // Status and headers are set before the body, because writing the body starts the response
        // and they cannot change after that.
        context.Response.StatusCode = status;
        if (retryAfterSeconds is { } seconds)
        {
            // The invariant culture keeps the header's digits independent of the server's locale.
            context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        }

        return context.Response.WriteAsJsonAsync(new ErrorBody(code, message), WireJson.Options, context.RequestAborted);
    }

    /// <summary>The code for an error status that carries no body of its own (unmatched route, wrong method, Kestrel's refusals).</summary>
    public static (string Code, string Message) ForStatus(int status) => status switch
    {
        400 => (ErrorCodes.InvalidInput, "The request is not valid."),
        401 => (ErrorCodes.NotAuthenticated, "Not authenticated."),
        403 => (ErrorCodes.NotAllowed, "Not allowed."),
        404 => (ErrorCodes.NotFound, "No such resource."),
        405 => (ErrorCodes.MethodNotAllowed, "The resource does not accept this method."),
        408 => (ErrorCodes.RequestTimeout, "The request did not arrive in time."),
        413 => (ErrorCodes.BodyTooLarge, "The request body is too large."),
        414 => (ErrorCodes.UriTooLong, "The request line is too long."),
        415 => (ErrorCodes.UnsupportedMediaType, "Send the body as application/json."),
        429 => (ErrorCodes.TooManyLogInFailures, "Too many requests."),
        431 => (ErrorCodes.HeadersTooLarge, "The request headers are too many or too large."),
        < 500 => (ErrorCodes.InvalidInput, "The request is not valid."),
        _ => (ErrorCodes.ServerError, "The service failed to handle the request."),
    };
}
