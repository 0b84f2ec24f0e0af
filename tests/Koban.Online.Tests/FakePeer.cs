using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Koban.Online.Tests;

/// <summary>
/// A loopback TCP peer whose answers the test scripts: for each connection it reads the request and sends the
/// bytes the script gives for its request line ("POST /v1/users HTTP/1.1"), or never answers when the script gives null.
/// </summary>
internal sealed class FakePeer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly Task _loop;

    /// <summary>Answers every request with <paramref name="rawResponse"/>, or never answers when it is null.</summary>
    public FakePeer(string? rawResponse)
        : this(_ => rawResponse)
    {
    }

    public FakePeer(Func<string, string?> script)
    {
        _listener.Start();
        _loop = ServeAsync(script);
    }

    public Uri BaseAddress => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

    /// <summary>The request lines received, in order.</summary>
    public List<string> Requests => [.. _requests];

    /// <summary>An HTTP/1.1 answer with a JSON body (UTF-8) and any extra header lines.</summary>
    public static string Json(int status, string body, params string[] headers)
    {
        var bytes = Encoding.UTF8.GetByteCount(body);
        var extra = string.Concat(headers.Select(static h => h + "\r\n"));
        return $"HTTP/1.1 {status} X\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {bytes}\r\n{extra}Connection: close\r\n\r\n{body}";
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        try
        {
            await _loop;
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }

        _stop.Dispose();
    }

    private async Task ServeAsync(Func<string, string?> script)
    {
        var held = new List<TcpClient>();
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                held.Add(client);
                _ = AnswerAsync(client, script);
            }
        }
        finally
        {
            foreach (var client in held)
            {
                client.Dispose();
            }
        }
    }

    private async Task AnswerAsync(TcpClient client, Func<string, string?> script)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[8192];
            var read = await stream.ReadAtLeastAsync(buffer, 1, throwOnEndOfStream: false, _stop.Token);
            var head = Encoding.ASCII.GetString(buffer, 0, read);
            var line = head[..Math.Max(0, head.IndexOf('\r', StringComparison.Ordinal))];
            _requests.Enqueue(line);
            if (script(line) is not { } raw)
            {
                return;
            }

            await stream.WriteAsync(Encoding.UTF8.GetBytes(raw), _stop.Token);
            client.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or IOException or ObjectDisposedException)
        {
        }
    }

    /// <summary>A port that nobody listens on (bound, then released).</summary>
    public static Uri ClosedAddress()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }
}
