using System.Net;
using System.Text;
using System.Text.Json;
using Koban.Contracts;
using Microsoft.AspNetCore.Connections;

namespace Koban.Server.Http;

/// <summary>
/// Bounds the open connections of one client address. A connection beyond the bound gets a 503 answer
/// (E503001) written straight to the socket, before any request is parsed, and is closed; the rest go on to
/// HTTP as usual. Counting happens per TCP peer address, like the log-in limit.
/// </summary>
internal sealed class ConnectionLimits(int maxPerAddress)
{
    /// <summary>How long a refused connection may keep sending before it is closed (so the answer is read, not reset).</summary>
    private static readonly TimeSpan DrainTime = TimeSpan.FromSeconds(1);

    private const int DrainBytes = 64 * 1024;

    private static readonly byte[] Refusal = BuildRefusal();

    private readonly Dictionary<IPAddress, int> _open = [];

    /// <summary>Open connections of <paramref name="address"/> right now (tests).</summary>
    public int OpenFrom(IPAddress address)
    {
        lock (_open)
        {
            return _open.GetValueOrDefault(Normalize(address));
        }
    }

    public ConnectionDelegate Use(ConnectionDelegate next) => async connection =>
    {
        if (connection.RemoteEndPoint is not IPEndPoint peer)
        {
            await next(connection);
            return;
        }

        var address = Normalize(peer.Address);
        var admitted = Enter(address);
        try
        {
            if (admitted)
            {
                await next(connection);
            }
            else
            {
                await RefuseAsync(connection);
            }
        }
        finally
        {
            if (admitted)
            {
                Leave(address);
            }
        }
    };

    private static IPAddress Normalize(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    private bool Enter(IPAddress address)
    {
        lock (_open)
        {
            var open = _open.GetValueOrDefault(address);
            if (open >= maxPerAddress)
            {
                return false;
            }

            _open[address] = open + 1;
            return true;
        }
    }

    private void Leave(IPAddress address)
    {
        lock (_open)
        {
            // An address whose count drops to zero leaves the table, so the table holds only open connections.
            if (_open.TryGetValue(address, out var open))
            {
                if (open <= 1)
                {
                    _open.Remove(address);
                }
                else
                {
                    _open[address] = open - 1;
                }
            }
        }
    }

    private static async Task RefuseAsync(ConnectionContext connection)
    {
        using var drain = new CancellationTokenSource(DrainTime);
        try
        {
            await connection.Transport.Output.WriteAsync(Refusal, drain.Token);
            await connection.Transport.Output.CompleteAsync();

            // Read what the client sends until it closes, for a bounded time and size: closing with unread
            // input would reset the connection and could discard the answer before the client reads it.
            var drained = 0L;
            while (drained < DrainBytes)
            {
                var read = await connection.Transport.Input.ReadAsync(drain.Token);
                drained += read.Buffer.Length;
                connection.Transport.Input.AdvanceTo(read.Buffer.End);
                if (read.IsCompleted)
                {
                    break;
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ConnectionResetException or IOException)
        {
            // The client went away or kept silent; the connection closes either way.
        }
    }

    private static byte[] BuildRefusal()
    {
        var body = JsonSerializer.SerializeToUtf8Bytes(
            new ErrorBody(ErrorCodes.TooManyConnections, "Too many open connections from this address; close idle ones and try again."),
            WireJson.Options);
        var head = "HTTP/1.1 503 Service Unavailable\r\nContent-Type: application/json; charset=utf-8\r\nRetry-After: 1\r\n" +
                   $"Connection: close\r\nContent-Length: {body.Length}\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. body];
    }
}
