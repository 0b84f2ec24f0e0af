using System.Net;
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

    private EmbeddedServer(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>Where the service listens, for example http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The storage the service runs on (seeding and inspection by the host).</summary>
    public IKobanStore Store => _app.Services.GetRequiredService<IKobanStore>();

    /// <summary>The service's own objects, for tests that look inside.</summary>
    internal IServiceProvider Services => _app.Services;

    public static async Task<EmbeddedServer> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        options.ConfigureLogging?.Invoke(builder.Logging);
        // An address rather than a Listen call, so the endpoint gets the service's endpoint defaults (connection limits).
        builder.WebHost.UseUrls($"http://{IPAddress.Loopback}:{options.Port}");
        var app = KobanApp.Build(builder, options);
        try
        {
            await KobanApp.InitializeAsync(app, ct);
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedServer(app, new Uri(address.TrimEnd('/') + "/"));
    }

    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 0)
        {
            await _app.StopAsync(ct);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await _app.DisposeAsync();
    }
}
