using Koban.Server;
using Koban.Server.Storage;
using Npgsql;

namespace Koban.LoadTest;

/// <summary>The service under load: started in-process on a throw-away database, or a running one (--url).</summary>
internal sealed class Target : IAsyncDisposable
{
    private readonly EmbeddedServer? _server;
    private readonly string _tempDirectory;
    private readonly string? _pgAdmin;
    private readonly string? _pgSchema;

    private Target(Uri baseAddress, EmbeddedServer? server, string tempDirectory, string? pgAdmin, string? pgSchema)
    {
        BaseAddress = baseAddress;
        _server = server;
        _tempDirectory = tempDirectory;
        _pgAdmin = pgAdmin;
        _pgSchema = pgSchema;
    }

    public Uri BaseAddress { get; }

    /// <summary>The storage, when the service runs in this process (for seeding).</summary>
    public IKobanStore? Store => _server?.Store;

    public string TempDirectory => _tempDirectory;

    public string Description { get; private init; } = "";

    public static async Task<Target> StartAsync(LoadOptions options)
    {
        var temp = Path.Combine(Path.GetTempPath(), "koban-loadtest-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(temp);
        if (options.Url is not null)
        {
            return new Target(new Uri(options.Url), null, temp, null, null) { Description = "remote " + options.Url };
        }

        string? schema = null;
        string? pg = null;
        if (options.PostgresConnectionString is not null)
        {
            schema = "load_" + Guid.NewGuid().ToString("N")[..12];
            await PgExecuteAsync(options.PostgresConnectionString, $"CREATE SCHEMA {schema}");
            pg = new NpgsqlConnectionStringBuilder(options.PostgresConnectionString) { SearchPath = schema, MaxPoolSize = 200 }.ToString();
        }

        var server = await EmbeddedServer.StartAsync(new ServerOptions
        {
            DatabasePath = Path.Combine(temp, "load.db"),
            PostgresConnectionString = pg,
            RequestLogging = false,
        });
        var description = pg is null ? "in-process, SQLite (WAL) at " + temp : "in-process, PostgreSQL schema " + schema;
        return new Target(server.BaseAddress, server, temp, options.PostgresConnectionString, schema) { Description = description };
    }

    public async ValueTask DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }

        if (_pgAdmin is not null && _pgSchema is not null)
        {
            await PgExecuteAsync(_pgAdmin, $"DROP SCHEMA IF EXISTS {_pgSchema} CASCADE");
        }

        Directory.Delete(_tempDirectory, recursive: true);
    }

    private static async Task PgExecuteAsync(string connectionString, string sql)
    {
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }
}
