using Koban.Engine;
using Koban.Online.Ads;
using Koban.Online.Http;

namespace Koban.Online;

/// <summary>
/// The game's connection to one backend service: the HTTP client and the world-level services built on it
/// (registered in <see cref="World.Services"/>, where components find them). Disposing ends every request.
/// </summary>
public sealed class OnlineServices : IDisposable
{
    private readonly BackendHttpClient _http;

    private OnlineServices(BackendHttpClient http, BackendClient backend, AdvertisingClient ads)
    {
        _http = http;
        Backend = backend;
        Ads = ads;
    }

    public BackendClient Backend { get; }

    /// <summary>Advertisements come from the same service.</summary>
    public AdvertisingClient Ads { get; }

    /// <summary>
    /// Connects <paramref name="world"/> to the service at <paramref name="baseAddress"/> and registers the clients,
    /// with <paramref name="advertising"/> (when given) as the advertising configuration.
    /// </summary>
    public static OnlineServices Register(World world, Uri baseAddress, TimeSpan? timeout = null, AdvertisingSettings? advertising = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var http = new BackendHttpClient(baseAddress, timeout);
        var backend = new BackendClient(world, http);
        var ads = new AdvertisingClient(world, backend);
        world.Services.Add(backend);
        world.Services.Add(ads);
        if (advertising is not null) world.Services.Add(advertising);
        // Scheme, host and port only: an address may carry a user name and password.
        world.Log.Info("Backend service: " + baseAddress.GetComponents(UriComponents.SchemeAndServer, UriFormat.UriEscaped));
        return new OnlineServices(http, backend, ads);
    }

    public void Dispose()
    {
        Backend.Dispose();
        _http.Dispose();
    }
}
