using System.Text.Json;
using Koban.Contracts;
using Microsoft.AspNetCore.Http;

namespace Koban.Server.Http;

/// <summary>Reads a request body as JSON with the service's own answers for wrong type, size and shape.</summary>
internal static class JsonBody
{
    public static async Task<Outcome<T>> ReadAsync<T>(HttpRequest request, int maxBytes)
        where T : class
    {
        if (!request.HasJsonContentType())
        {
            return ApiError.UnsupportedMediaType();
        }

        if (request.ContentLength > maxBytes)
        {
            return ApiError.TooLarge(maxBytes);
        }

        ReadOnlyMemory<byte>? bytes;
        try
        {
            bytes = await ReadBoundedAsync(request.Body, maxBytes, request.HttpContext.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            bytes = null;
        }

        if (bytes is not { } read)
        {
            return ApiError.TooLarge(maxBytes);
        }

        try
        {
            var value = JsonSerializer.Deserialize<T>(read.Span, WireJson.Options);
            return value is null ? ApiError.Malformed("The body must be a JSON object.") : value;
        }
        catch (JsonException e)
        {
            // The serializer reports a shape error only by throwing; it is turned into the answer here.
            return ApiError.Malformed("The body is not valid JSON of the expected shape: " + Describe(e));
        }
    }

    // The limit is checked here rather than only by Kestrel: Kestrel's own (larger) limit lets it drain a
    // refused body, so the client reads the 413 instead of a reset connection.
    private static async Task<ReadOnlyMemory<byte>?> ReadBoundedAsync(Stream body, int maxBytes, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await body.ReadAsync(chunk, ct)) > 0)
        {
            if (buffer.Length + read > maxBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.GetBuffer().AsMemory(0, (int)buffer.Length);
    }

    // The path names the offending member; the message of the inner converter explains the rule.
    private static string Describe(JsonException e) =>
        e.Path is { Length: > 0 } path ? $"at {path}." : "unreadable.";
}
