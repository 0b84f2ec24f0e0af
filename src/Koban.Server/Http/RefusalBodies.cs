using System.Globalization;
using System.IO.Pipelines;
using System.Text;
using System.Text.Json;
using Koban.Contracts;
using Microsoft.AspNetCore.Connections;

namespace Koban.Server.Http;

/// <summary>
/// Gives Kestrel's own refusals the service's error body. Requests Kestrel cannot parse (a NUL in the path, a
/// request line or headers beyond its limits, a header time-out) are answered before any middleware runs, with
/// an empty body and "Connection: close". This connection middleware sees the bytes leaving the connection and
/// rewrites exactly that answer: a single write that is a complete response head with "Content-Length: 0" and
/// "Connection: close" and an error status, looked at before it is committed to the connection. The service's own answers never look like it (every error it
/// writes has a JSON body), and a body cannot (JSON holds no raw line breaks), so nothing else is touched.
/// </summary>
internal static class RefusalBodies
{
    private const int MaxRefusalHeadBytes = 512;
    private static readonly byte[] s_statusLine = "HTTP/1.1 "u8.ToArray();
    private static readonly byte[] s_emptyLength = "\r\nContent-Length: 0\r\n"u8.ToArray();
    private static readonly byte[] s_close = "\r\nConnection: close\r\n"u8.ToArray();
    private static readonly byte[] s_headEnd = "\r\n\r\n"u8.ToArray();

    public static ConnectionDelegate Use(ConnectionDelegate next) => connection =>
    {
        // Only the way out is wrapped; requests are read from the connection as they come.
        var transport = connection.Transport;
        connection.Transport = new Pipe(transport.Input, new RefusalWriter(transport.Output));
        return next(connection);
    };

    /// <summary>The refusal with a body, or null when <paramref name="written"/> is not a refusal of Kestrel's.</summary>
    internal static byte[]? Rewrite(ReadOnlySpan<byte> written)
    {
        if (written.Length > MaxRefusalHeadBytes || written.Length < s_statusLine.Length + 4 || !written.StartsWith(s_statusLine) ||
            !written.EndsWith(s_headEnd) || written.IndexOf(s_emptyLength) < 0 || written.IndexOf(s_close) < 0 ||
            !int.TryParse(written.Slice(s_statusLine.Length, 3), NumberStyles.None, CultureInfo.InvariantCulture, out var status) || status < 400)
        {
            return null;
        }

        var (code, message) = ErrorWriter.ForStatus(status);
        var body = JsonSerializer.SerializeToUtf8Bytes(new ErrorBody(code, message), WireJson.Options);
        var head = Encoding.Latin1.GetString(written[..^2]).Replace(
            "\r\nContent-Length: 0\r\n",
            $"\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {body.Length.ToString(CultureInfo.InvariantCulture)}\r\n",
            StringComparison.Ordinal);
        return [.. Encoding.Latin1.GetBytes(head + "\r\n"), .. body];
    }

    private sealed class Pipe(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;

        public PipeWriter Output { get; } = output;
    }

    /// <summary>
    /// The connection's writer, passed through without a copy: each write is looked at in the writer's own memory
    /// before it is committed, and a refusal is committed as its rewritten form instead.
    /// </summary>
    private sealed class RefusalWriter(PipeWriter inner) : PipeWriter
    {
        private Memory<byte> _handedOut;

        public override bool CanGetUnflushedBytes => inner.CanGetUnflushedBytes;

        public override long UnflushedBytes => inner.UnflushedBytes;

        public override Memory<byte> GetMemory(int sizeHint = 0) => _handedOut = inner.GetMemory(sizeHint);

        public override Span<byte> GetSpan(int sizeHint = 0) => (_handedOut = inner.GetMemory(sizeHint)).Span;

        public override void Advance(int bytes)
        {
            var rewritten = bytes <= MaxRefusalHeadBytes && bytes <= _handedOut.Length ? Rewrite(_handedOut.Span[..bytes]) : null;
            _handedOut = default;
            if (rewritten is null)
            {
                inner.Advance(bytes);
                return;
            }

            // The refusal's bytes were never committed: the rewritten answer takes their place.
            rewritten.CopyTo(inner.GetSpan(rewritten.Length));
            inner.Advance(rewritten.Length);
        }

        public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default) => inner.FlushAsync(cancellationToken);

        public override void CancelPendingFlush() => inner.CancelPendingFlush();

        public override void Complete(Exception? exception = null) => inner.Complete(exception);

        public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);
    }
}
