using System.Net;
using System.Net.Sockets;

namespace Koban.LoadTest;

/// <summary>
/// A second client address on this machine: connections bound to 127.0.0.2 reach the service on 127.0.0.1
/// from another peer address, so a flood from 127.0.0.1 and the measurements beside it count apart.
/// </summary>
internal static class LoopbackNeighbour
{
    public static readonly IPAddress Address = IPAddress.Parse("127.0.0.2");

    public static HttpClient NewHttpClient(Uri baseAddress) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(Address, 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    {
        BaseAddress = baseAddress,
        Timeout = TimeSpan.FromSeconds(30),
    };
}
