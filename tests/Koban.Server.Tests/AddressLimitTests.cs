/*
 * Exercises the per-address bounds by making requests from two loopback addresses. Connection
 * tests use raw sockets through OneRequestAsync, because they must control the source address and
 * keep each connection open; the registration tests use HTTP clients, with NeighbourHandler
 * supplying the second address. Tests lower the bounds through the harness options so that a few
 * requests reach them, then check the refusal and, where it matters, that the other address is
 * still served.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Koban.Contracts;
using Koban.Online.Http;
using Koban.Server.Tests.Support;

namespace Koban.Server.Tests;

/// <summary>What one client address may hold or start: open connections, sign-ups, installation registrations.</summary>
public sealed class AddressLimitTests
{
    private static readonly IPAddress Neighbour = IPAddress.Parse("127.0.0.2");

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Idle_connections_beyond_the_bound_of_an_address_are_refused_while_other_addresses_are_served(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store, o => o.MaxConnectionsPerAddress = 4);
        // Keeps the sockets referenced and open, since a closed one would no longer count towards
        // the bound.
        var held = new List<Socket>();
        try
        {
            for (var i = 0; i < 4; i++)
            {
                var (socket, answer) = await OneRequestAsync(h.Server.BaseAddress, IPAddress.Loopback);
                held.Add(socket);
                Assert.StartsWith("HTTP/1.1 200", answer, StringComparison.Ordinal);
            }

            var (refused, refusal) = await OneRequestAsync(h.Server.BaseAddress, IPAddress.Loopback);
            using (refused)
            {
                Assert.StartsWith("HTTP/1.1 503", refusal, StringComparison.Ordinal);
                Assert.Contains(ErrorCodes.TooManyConnections, refusal, StringComparison.Ordinal);
                // Zero bytes means the server closed the connection after refusing it. This relies
                // on OneRequestAsync having consumed the whole answer; leftover bytes would give a
                // positive count.
                Assert.Equal(0, await ReadToCloseAsync(refused));
            }

            var (neighbour, served) = await OneRequestAsync(h.Server.BaseAddress, Neighbour);
            using (neighbour)
            {
                Assert.StartsWith("HTTP/1.1 200", served, StringComparison.Ordinal);
            }

            // A connection that closes frees its place.
            held[0].Dispose();
            held.RemoveAt(0);
            // The server notices a closed socket some time after Dispose. Waiting until at most 3
            // are open leaves one place under the bound of 4 for the next connection.
            await WaitUntilAsync(() => ConnectionsOf(h, IPAddress.Loopback) <= 3);
            var (again, accepted) = await OneRequestAsync(h.Server.BaseAddress, IPAddress.Loopback);
            held.Add(again);
            Assert.StartsWith("HTTP/1.1 200", accepted, StringComparison.Ordinal);
        }
        finally
        {
            held.ForEach(s => s.Dispose());
        }
    }

    [SkippableFact]
    public async Task An_idle_kept_alive_connection_is_closed_after_the_keep_alive_time()
    {
        await using var h = await ServiceHarness.StartAsync(StoreKinds.Sqlite, o => o.KeepAliveTimeout = TimeSpan.FromSeconds(1));
        var (socket, answer) = await OneRequestAsync(h.Server.BaseAddress, IPAddress.Loopback);
        using (socket)
        {
            Assert.StartsWith("HTTP/1.1 200", answer, StringComparison.Ordinal);
            // Far longer than the one-second keep-alive time; if the server never closes, the
            // receive is cancelled and the test fails instead of hanging.
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            Assert.Equal(0, await socket.ReceiveAsync(new byte[16], SocketFlags.None, cts.Token));
        }
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Sign_ups_and_registrations_beyond_the_bound_of_an_address_get_429_with_retry_after(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store, o =>
        {
            o.SignUpsPerAddress = 3;
            o.InstallationsPerAddress = 2;
        });

        // Uses up the bound of 3 exactly, so the next sign-up is the first one over it.
        for (var i = 0; i < 3; i++)
        {
            Assert.True((await h.Client.SignUpAsync($"flood{i}", "password-1")).IsSuccess);
        }

        // The route ignores case and a trailing slash; the bound does too.
        using var variant = await h.SendJsonAsync(HttpMethod.Post, "/V1/Users/", """{"userName":"flood3","password":"password-1"}""");
        Assert.Equal(HttpStatusCode.TooManyRequests, variant.StatusCode);
        Assert.Equal(ErrorCodes.TooManyRegistrations, (await ServiceHarness.ReadErrorAsync(variant)).Code);
        // A missing header makes the comparison with null false, so this also checks that
        // Retry-After is present and given as a delay.
        Assert.True(variant.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));

        Assert.True((await h.Client.RegisterInstallationAsync()).IsSuccess);
        Assert.True((await h.Client.RegisterInstallationAsync()).IsSuccess);
        using var third = await h.SendJsonAsync(HttpMethod.Post, ApiRoutes.Installations, null);
        Assert.Equal(HttpStatusCode.TooManyRequests, third.StatusCode);
        Assert.Equal(ErrorCodes.TooManyRegistrations, (await ServiceHarness.ReadErrorAsync(third)).Code);

        // Log-ins and reads are not held to these bounds; another address has bounds of its own.
        Assert.True((await h.Client.LogInAsync("flood0", "password-1")).IsSuccess);
        // A handler bound to the other address is needed here, as h.Client would count against the
        // address that has used up its bounds.
        using var neighbourHttp = new HttpClient(NeighbourHandler());
        using var neighbour = new BackendHttpClient(neighbourHttp, h.Server.BaseAddress, TimeSpan.FromSeconds(10));
        Assert.True((await neighbour.SignUpAsync("neighbour", "password-1")).IsSuccess);
        Assert.True((await neighbour.RegisterInstallationAsync()).IsSuccess);
    }

    [SkippableFact]
    public async Task The_load_test_setting_lifts_the_address_bounds()
    {
        await using var h = await ServiceHarness.StartAsync(StoreKinds.Sqlite, o =>
        {
            // With bounds of 1, the second sign-up or registration would be refused if the lifting
            // setting had no effect.
            o.SignUpsPerAddress = 1;
            o.InstallationsPerAddress = 1;
            o.MaxConnectionsPerAddress = 1;
            o.LiftAddressLimits = true;
        });

        // Running the sign-ups at once can also open several connections, which puts the
        // connection bound of 1 to the test.
        var results = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => h.Client.SignUpAsync($"lifted{i}", "password-1")));
        Assert.All(results, r => Assert.True(r.IsSuccess, r.Error?.Code));
        Assert.True((await h.Client.RegisterInstallationAsync()).IsSuccess);
        Assert.True((await h.Client.RegisterInstallationAsync()).IsSuccess);
    }

    /// <summary>A connection from <paramref name="from"/> that sends one health request, reads the answer's head and stays open.</summary>
    private static async Task<(Socket Socket, string Answer)> OneRequestAsync(Uri server, IPAddress from)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Binding before connecting fixes the source address that the server sees; port 0 lets the
        // system choose a free port.
        socket.Bind(new IPEndPoint(from, 0));
        await socket.ConnectAsync(IPAddress.Loopback, server.Port);
        // HTTP/1.1 keeps a connection open unless told otherwise, and no Connection header is
        // sent, so the socket stays idle after the answer.
        await socket.SendAsync(Encoding.ASCII.GetBytes($"GET /health HTTP/1.1\r\nHost: 127.0.0.1:{server.Port}\r\n\r\n"), SocketFlags.None);
        var buffer = new byte[4096];
        var answer = new StringBuilder();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        // The whole answer: a chunked body's last chunk may come in a segment of its own.
        while (!IsComplete(answer.ToString()))
        {
            var n = await socket.ReceiveAsync(buffer, SocketFlags.None, cts.Token);
            // The server closed early; whatever arrived is returned, and the caller's assertions
            // judge it.
            if (n == 0)
            {
                break;
            }

            answer.Append(Encoding.UTF8.GetString(buffer, 0, n));
        }

        return (socket, answer.ToString());
    }

    /// <summary>
    /// Expects a JSON body. Without chunking, the first closing brace counts as the end; with
    /// chunking, the zero-length chunk must follow too, so text ending in "}\r\n" is still
    /// incomplete.
    /// </summary>
    private static bool IsComplete(string answer) =>
        answer.Contains('}', StringComparison.Ordinal)
        && (!answer.Contains("chunked", StringComparison.OrdinalIgnoreCase) || answer.EndsWith("0\r\n\r\n", StringComparison.Ordinal));

    /// <summary>
    /// Makes a single receive: 0 means the peer has closed, a positive count means more data came,
    /// and silence for 10 seconds throws.
    /// </summary>
    private static async Task<int> ReadToCloseAsync(Socket socket)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        return await socket.ReceiveAsync(new byte[256], SocketFlags.None, cts.Token);
    }

    /// <summary>
    /// Reads the server's own count, because the client side cannot tell when the server has
    /// released a place.
    /// </summary>
    private static int ConnectionsOf(ServiceHarness h, IPAddress address) =>
        ((Http.ConnectionLimits)h.Server.Services.GetService(typeof(Http.ConnectionLimits))!).OpenFrom(address);

    /// <summary>
    /// Polls up to 200 times, 25 ms apart, so about 5 seconds. It returns quietly on a timeout and
    /// leaves the failure to the caller's next assertion.
    /// </summary>
    private static async Task WaitUntilAsync(Func<bool> condition)
    {
        for (var i = 0; i < 200 && !condition(); i++)
        {
            await Task.Delay(25);
        }
    }

    /// <summary>HTTP from 127.0.0.2: another client address on the same machine.</summary>
    private static SocketsHttpHandler NeighbourHandler() => new()
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(Neighbour, 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                // The stream owns the socket from here, so closing the HTTP connection also closes
                // the socket.
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                // No stream has taken ownership when binding or connecting fails, so the socket
                // must be released here.
                socket.Dispose();
                throw;
            }
        },
    };
}
