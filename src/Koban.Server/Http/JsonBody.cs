using System.Text.Json;
using Koban.Contracts;
using Microsoft.AspNetCore.Http;

namespace Koban.Server.Http;

/// <summary>Reads a request body as JSON with the service's own answers for wrong type, size and shape.</summary>
internal static class JsonBody
{
    public static async Task<T> ReadAsync<T>(HttpRequest request, int maxBytes)
        where T : class
    {
        if (!request.HasJsonContentType())
        {
            throw new ApiException(415, ErrorCodes.UnsupportedMediaType, "Send the body as application/json.");
        }

        if (request.ContentLength > maxBytes)
        {
            throw ApiException.TooLarge(maxBytes);
        }

        try
        {
            var bytes = await ReadBoundedAsync(request.Body, maxBytes, request.HttpContext.RequestAborted);
            var value = JsonSerializer.Deserialize<T>(bytes.Span, WireJson.Options);
            return value ?? throw ApiException.Malformed("The body must be a JSON object.");
        }
        catch (JsonException e)
        {
            throw ApiException.Malformed("The body is not valid JSON of the expected shape: " + Describe(e));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw ApiException.TooLarge(maxBytes);
        }
    }

    // The limit is checked here rather than only by Kestrel: Kestrel's own (larger) limit lets it drain a
    // refused body, so the client reads the 413 instead of a reset connection.
    private static async Task<ReadOnlyMemory<byte>> ReadBoundedAsync(Stream body, int maxBytes, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await body.ReadAsync(chunk, ct)) > 0)
        {
            if (buffer.Length + read > maxBytes)
            {
                throw ApiException.TooLarge(maxBytes);
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.GetBuffer().AsMemory(0, (int)buffer.Length);
    }

    // The path names the offending member; the message of the inner converter explains the rule.
    private static string Describe(JsonException e) =>
        e.Path is { Length: > 0 } path ? $"at {path}." : "unreadable.";
}
