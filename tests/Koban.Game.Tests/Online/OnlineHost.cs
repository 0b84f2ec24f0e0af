using Koban.Engine;
using Koban.Engine.Testing;
using Koban.Online;
using Koban.Online.Http;
using Koban.Server;

namespace Koban.Game.Tests.Online;

/// <summary>
/// The real backend service on loopback with a temporary database, and game worlds wired to it. A world can be
/// restarted on the same data folder to play a second start of the game.
/// </summary>
public sealed class OnlineHost : IAsyncDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("koban-online-").FullName;
    private readonly List<(TestHost Host, OnlineServices Online)> _games = [];
    private readonly List<IDisposable> _owned = [];

    private OnlineHost(EmbeddedServer server) => Server = server;

    public EmbeddedServer Server { get; }

    public string DataDirectory => Path.Combine(_root, "game");

    public static async Task<OnlineHost> StartAsync()
    {
        var dbDir = Directory.CreateTempSubdirectory("koban-online-db-").FullName;
        var server = await EmbeddedServer.StartAsync(new ServerOptions { DatabasePath = Path.Combine(dbDir, "koban.db") });
        return new OnlineHost(server);
    }

    /// <summary>A new start of the game on this host's data folder (or a fresh one), with the online services registered.</summary>
    public TestHost StartGame(bool freshDevice = false, Uri? backend = null, ulong? seed = null)
    {
        var dir = freshDevice ? Path.Combine(_root, Guid.NewGuid().ToString("N")) : DataDirectory;
        Directory.CreateDirectory(dir);
        var host = new TestHost(seed: seed ?? (ulong)_games.Count + 1, dataDirectory: dir);
        _games.Add((host, OnlineServices.Register(host.World, backend ?? Server.BaseAddress, TimeSpan.FromSeconds(5))));
        return host;
    }

    /// <summary>
    /// A new start of the game on a fresh data folder (or this host's) with only the backend client registered, its
    /// requests going through <paramref name="handler"/> (to count, look at or answer them).
    /// </summary>
    public TestHost StartGame(HttpMessageHandler handler, bool freshDevice = true)
    {
        var dir = freshDevice ? Path.Combine(_root, Guid.NewGuid().ToString("N")) : DataDirectory;
        Directory.CreateDirectory(dir);
        var host = new TestHost(seed: (ulong)_games.Count + 1, dataDirectory: dir);
        var http = new HttpClient(handler);
        var backendHttp = new BackendHttpClient(http, Server.BaseAddress, TimeSpan.FromSeconds(5));
        var backend = new BackendClient(host.World, backendHttp);
        host.World.Services.Add(backend);
        _owned.AddRange([backend, backendHttp, http, host]);
        return host;
    }

    /// <summary>A loopback address on which nothing listens (a port taken and released again).</summary>
    public static Uri ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, giving the network real time between frames.</summary>
    public static bool PumpUntil(TestHost host, Func<bool> condition, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Signs an account up from <paramref name="game"/> and waits for the answer; it becomes that game's current user.</summary>
    public static void SignUp(TestHost game, string userName, string password)
    {
        var done = false;
        string? code = null;
        game.World.Services.Get<BackendClient>().SignUp(new BackendUser { UserName = userName, Password = password }, e =>
        {
            code = e?.Code;
            done = true;
        });
        Assert.True(PumpUntil(game, () => done));
        Assert.Null(code);
    }

    /// <summary>Logs <paramref name="game"/>'s current user out and waits for the answer.</summary>
    public static void LogOut(TestHost game)
    {
        var done = false;
        game.World.Services.Get<BackendClient>().LogOut(_ => done = true);
        Assert.True(PumpUntil(game, () => done));
    }

    /// <summary>Steps until no backend request is outstanding.</summary>
    public static bool Settle(TestHost host) =>
        PumpUntil(host, () => host.World.Services.Get<BackendClient>().Pending == 0);

    public async ValueTask DisposeAsync()
    {
        foreach (var (host, online) in _games)
        {
            online.Dispose();
            host.Dispose();
        }
        foreach (var owned in _owned) owned.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
