using System.Net;
using System.Net.Sockets;
using Koban.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Koban.Server;

/// <summary>
/// The service inside another process (the game, tests, the load tool): it listens on 127.0.0.1 only, on
/// <see cref="ServerOptions.Port"/> or a free port when that is 0.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    private EmbeddedServer(WebApplication app, Uri baseAddress, Task ready)
    {
        _app = app;
        BaseAddress = baseAddress;
        Ready = ready;
    }

    /// <summary>Where the service listens, for example http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Completes when the service serves; faults when it could not start (its port is closed then).</summary>
    public Task Ready { get; }

    /// <summary>The storage the service runs on (seeding and inspection by the host).</summary>
    public IKobanStore Store => _app.Services.GetRequiredService<IKobanStore>();

    /// <summary>The service's own objects, for tests that look inside.</summary>
    internal IServiceProvider Services => _app.Services;

    /// <summary>Starts the service and completes once it serves.</summary>
    public static async Task<EmbeddedServer> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        var app = Build(options, options.Port);
        try
        {
            await StartAppAsync(app, ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedServer(app, new Uri(address.TrimEnd('/') + "/"), Task.CompletedTask);
    }

    /// <summary>
    /// Binds the loopback port at once and starts the service in the background, so a host on a thread that must
    /// not wait (a game's main loop) knows the address straight away. Connections made before the service is
    /// ready wait in the port's backlog; if the start fails, <see cref="Ready"/> faults and the port closes, so
    /// they are refused rather than left waiting.
    /// </summary>
    public static EmbeddedServer Launch(ServerOptions options)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        WebApplication app;
        int port;
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, options.Port));
            socket.Listen(512);
            port = ((IPEndPoint)socket.LocalEndPoint!).Port;
            app = Build(options, port, socket);

            // Opening the storage creates the database file, so it exists before the host goes on.
            _ = app.Services.GetRequiredService<IKobanStore>();
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        var ready = Task.Run(async () =>
        {
            try
            {
                await StartAppAsync(app, CancellationToken.None);
            }
            catch
            {
                // Kestrel closes the socket it took; one it never took is closed here.
                socket.Dispose();
                throw;
            }
        });
        return new EmbeddedServer(app, new Uri($"http://127.0.0.1:{port}/"), ready);
    }

    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 0)
        {
            try
            {
                await Ready;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // It never started: there is nothing to stop.
                return;
            }

            await _app.StopAsync(ct);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await _app.DisposeAsync();
    }

    private static WebApplication Build(ServerOptions options, int port, Socket? bound = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        options.ConfigureLogging?.Invoke(builder.Logging);
        // An address rather than a Listen call, so the endpoint gets the service's endpoint defaults (connection
        // limits, refusal bodies).
        builder.WebHost.UseUrls($"http://{IPAddress.Loopback}:{port}");
        if (bound is not null)
        {
            // Kestrel listens on the socket bound above instead of binding the port a second time.
            builder.WebHost.UseSockets(s => s.CreateBoundListenSocket = _ => bound);
        }

        return KobanApp.Build(builder, options);
    }

    private static async Task StartAppAsync(WebApplication app, CancellationToken ct)
    {
        await KobanApp.InitializeAsync(app, ct);
        await app.StartAsync(ct);
    }
}
