using System.Buffers;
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
/// "Connection: close" and an error status. The service's own answers never look like it (every error it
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
        connection.Transport = new Pipe(transport.Input, PipeWriter.Create(new RefusalStream(transport.Output.AsStream())));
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

    /// <summary>The connection's way out as a stream whose writes pass through <see cref="Rewrite"/>.</summary>
    private sealed class RefusalStream(Stream output) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) =>
            output.Write(Rewrite(buffer.AsSpan(offset, count)) ?? buffer.AsSpan(offset, count).ToArray());

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
            Rewrite(buffer.Span) is { } rewritten ? output.WriteAsync(rewritten, cancellationToken) : output.WriteAsync(buffer, cancellationToken);

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override void Flush() => output.Flush();

        public override Task FlushAsync(CancellationToken cancellationToken) => output.FlushAsync(cancellationToken);

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                output.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
