using Koban.Engine;
using Koban.Online;
using Koban.Online.Ads;
using Koban.Server;

namespace Koban.App;

/// <summary>
/// The backend service the game talks to: the one named by --backend or KOBAN_BACKEND_URL, else an embedded
/// service started in this process on a free loopback port with its SQLite database in the data folder.
/// </summary>
internal sealed class BackendHosting : IDisposable
{
    public const string UrlVariable = "KOBAN_BACKEND_URL";
    public const string DatabaseFileName = "backend.db";

    // Nothing listens on port 1 of loopback: requests fail at once as network errors, as with any unreachable service.
    private static readonly Uri s_unreachable = new("http://127.0.0.1:1/");

    private readonly EmbeddedServer? _server;
    private readonly OnlineServices _online;

    private BackendHosting(EmbeddedServer? server, OnlineServices online)
    {
        _server = server;
        _online = online;
    }

    /// <summary>The configured service address: the option, else the environment setting, else null for embedded.</summary>
    public static bool TryResolveUrl(LaunchOptions options, Func<string, string?> env, out Uri? url, out string error)
    {
        error = "";
        url = options.BackendUrl;
        if (url is not null) return true;
        var configured = env(UrlVariable);
        if (string.IsNullOrWhiteSpace(configured)) return true;
        if (OptionParser.TryParseServiceUrl(configured, out var parsed))
        {
            url = parsed;
            return true;
        }
        error = $"{UrlVariable}: '{configured}' is not an absolute http or https URL";
        return false;
    }

    /// <summary>
    /// Connects <paramref name="world"/> to <paramref name="url"/>, or launches the embedded service when it is null.
    /// Nothing here waits: the embedded service's port is bound at once and it starts in the background, so
    /// requests sent meanwhile wait for it in the port's backlog.
    /// </summary>
    public static BackendHosting Start(World world, Uri? url)
    {
        if (url is not null) return new BackendHosting(null, Register(world, url));
        try
        {
            var database = Path.Combine(world.Device.EnsureDataDirectory(), DatabaseFileName);
            var server = EmbeddedServer.Launch(new ServerOptions { DatabasePath = database, RequestLogging = false, LogInAddressFailureLimit = 0 });
            world.Log.Info($"Embedded backend service started on its database {database}.");
            _ = ReportFailedStartAsync(world, server);
            return new BackendHosting(server, Register(world, server.BaseAddress));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ReportUnavailable(world, e);
            return new BackendHosting(null, Register(world, s_unreachable));
        }
    }

    /// <summary>Completes when the embedded service has stopped (at once without one).</summary>
    public Task Stopped { get; private set; } = Task.CompletedTask;

    private static OnlineServices Register(World world, Uri url) =>
        OnlineServices.Register(world, url, advertising: AdvertisingSettings.FromEnvironment(Environment.GetEnvironmentVariable));

    // The catch game needs no service: play on, with the online screens reporting it unreachable.
    private static void ReportUnavailable(World world, Exception e) =>
        world.Log.Error($"The embedded backend service did not start ({e.GetType().Name}: {e.Message}); online features are unavailable.");

    private static async Task ReportFailedStartAsync(World world, EmbeddedServer server)
    {
        try
        {
            await server.Ready;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The port closes with the failed start, so the client sees the service as unreachable.
            ReportUnavailable(world, e);
        }
    }

    /// <summary>
    /// Ends the client and begins the embedded service's stop without waiting for it (<see cref="Stopped"/>
    /// completes with it). A process that exits meanwhile loses nothing: every acknowledged write is already
    /// committed to the database's write-ahead log.
    /// </summary>
    public void Dispose()
    {
        _online.Dispose();
        if (_server is not null) Stopped = _server.DisposeAsync().AsTask();
    }
}
