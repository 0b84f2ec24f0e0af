using Koban.Engine;
using Koban.Online.Http;

namespace Koban.Online;

/// <summary>
/// The game's connection to one backend service: the HTTP client and the world-level services built on it
/// (registered in <see cref="World.Services"/>, where components find them). Disposing ends every request.
/// </summary>
public sealed class OnlineServices : IDisposable
{
    private readonly BackendHttpClient _http;

    private OnlineServices(BackendHttpClient http, BackendClient backend)
    {
        _http = http;
        Backend = backend;
    }

    public BackendClient Backend { get; }

    /// <summary>Connects <paramref name="world"/> to the service at <paramref name="baseAddress"/> and registers the clients.</summary>
    public static OnlineServices Register(World world, Uri baseAddress, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var http = new BackendHttpClient(baseAddress, timeout);
        var backend = new BackendClient(world, http);
        world.Services.Add(backend);
        world.Log.Info($"Backend service: {baseAddress.GetLeftPart(UriPartial.Authority)}");
        return new OnlineServices(http, backend);
    }

    public void Dispose()
    {
        Backend.Dispose();
        _http.Dispose();
    }
}
