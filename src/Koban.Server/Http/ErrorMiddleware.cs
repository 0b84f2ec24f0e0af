using Koban.Contracts;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Koban.Server.Http;

/// <summary>
/// Answers what escapes the routes: Kestrel's own refusals raised while reading (a malformed body stream) and
/// faults, which are logged with type and stack only, no request data. Refusals of the service's own rules
/// are answers of the filters and handlers and never come here.
/// </summary>
internal sealed class ErrorMiddleware(RequestDelegate next, ILogger<ErrorMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            var (code, message) = ErrorWriter.ForStatus(e.StatusCode);
            await ErrorWriter.WriteAsync(context, e.StatusCode, code, message);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody is left to answer.
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            logger.LogError(e, "Unhandled fault in {Method} {Path}", LogText.Escape(context.Request.Method), LogText.Escape(context.Request.Path.Value));
            await ErrorWriter.WriteAsync(context, 500, ErrorCodes.ServerError, "The service failed to handle the request.");
        }
    }
}
