using System.Text.RegularExpressions;
using Koban.Server;
using Koban.Server.Storage;
using Npgsql;

namespace Koban.LoadTest;

/// <summary>The service under load: started in-process on a throw-away (or kept) database, or a running one (--url).</summary>
internal sealed partial class Target : IAsyncDisposable
{
    private readonly EmbeddedServer? _server;
    private ChildServer? _child;
    private readonly string _tempDirectory;
    private readonly string? _pgAdmin;
    private readonly string? _pgSchema;
    private readonly bool _kept;
    private readonly Uri _baseAddress;

    private Target(Uri baseAddress, EmbeddedServer? server, string tempDirectory, string? pgAdmin, string? pgSchema, bool kept)
    {
        _baseAddress = baseAddress;
        _server = server;
        _tempDirectory = tempDirectory;
        _pgAdmin = pgAdmin;
        _pgSchema = pgSchema;
        _kept = kept;
    }

    /// <summary>Where the HTTP load goes: the child process when there is one, else the in-process service.</summary>
    public Uri BaseAddress => _child?.BaseAddress ?? _baseAddress;

    /// <summary>The storage, when the service runs in this process (for seeding).</summary>
    public IKobanStore? Store => _server?.Store;

    public string TempDirectory => _tempDirectory;

    /// <summary>The PostgreSQL connection string of the service's schema; null on SQLite or with --url.</summary>
    public string? PostgresConnectionString { get; private init; }

    public string Description { get; private init; } = "";

    public static async Task<Target> StartAsync(LoadOptions options)
    {
        var temp = Path.Combine(Path.GetTempPath(), "koban-loadtest-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(temp);
        if (options.Url is not null)
        {
            return new Target(new Uri(options.Url), null, temp, null, null, kept: true) { Description = "remote " + options.Url };
        }

        string? schema = null;
        string? pg = null;
        if (options.PostgresConnectionString is not null)
        {
            schema = options.Keep ?? "load_" + Guid.NewGuid().ToString("N")[..12];
            if (!SchemaName().IsMatch(schema))
            {
                throw new ArgumentException("--keep with --pg names a schema: lower-case letters, digits and '_'.");
            }

            await PgExecuteAsync(options.PostgresConnectionString, $"CREATE SCHEMA IF NOT EXISTS {schema}");
            pg = WithSchema(options.PostgresConnectionString, schema);
        }

        var databasePath = options.Keep is not null && pg is null ? Path.GetFullPath(options.Keep) : Path.Combine(temp, "load.db");
        var server = await EmbeddedServer.StartAsync(new ServerOptions
        {
            DatabasePath = databasePath,
            PostgresConnectionString = pg,
            RequestLogging = false,
            LiftAddressLimits = true,
        });
        var storage = pg is null ? "SQLite (WAL) at " + databasePath : "PostgreSQL schema " + schema;
        var target = new Target(server.BaseAddress, server, temp, options.PostgresConnectionString, schema, kept: options.Keep is not null)
        {
            Description = (options.InProcess ? "in-process, " : "child process, ") + storage,
            PostgresConnectionString = pg,
        };
        if (!options.InProcess)
        {
            try
            {
                target._child = await ChildServer.StartAsync(databasePath, pg, ChildServer.FreePort());
            }
            catch
            {
                await target.DisposeAsync();
                throw;
            }
        }

        return target;
    }

    /// <summary>
    /// Connections to PostgreSQL: about two per core. More only adds server processes that fight for the same
    /// cores; requests beyond them wait for a free connection without holding a thread.
    /// </summary>
    public static int PoolSize { get; } = 2 * Environment.ProcessorCount;

    /// <summary>The connection string with its search path set to <paramref name="schema"/> and the pool size above.</summary>
    public static string WithSchema(string connectionString, string schema) =>
        new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema, MaxPoolSize = PoolSize }.ToString();

    /// <summary>A fresh schema beside the service's one (the durability run's own database).</summary>
    public async Task<string> NewPostgresSchemaAsync(string name)
    {
        var schema = _pgSchema + "_" + name;
        await PgExecuteAsync(_pgAdmin!, $"DROP SCHEMA IF EXISTS {schema} CASCADE; CREATE SCHEMA {schema}");
        return WithSchema(_pgAdmin!, schema);
    }

    public async Task DropPostgresSchemaAsync(string name) =>
        await PgExecuteAsync(_pgAdmin!, $"DROP SCHEMA IF EXISTS {_pgSchema}_{name} CASCADE");

    public async ValueTask DisposeAsync()
    {
        _child?.Dispose();
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }

        if (_pgAdmin is not null && _pgSchema is not null && !_kept)
        {
            await PgExecuteAsync(_pgAdmin, $"DROP SCHEMA IF EXISTS {_pgSchema} CASCADE");
        }

        Directory.Delete(_tempDirectory, recursive: true);
    }

    [GeneratedRegex("^[a-z_][a-z0-9_]{0,40}$", RegexOptions.CultureInvariant)]
    private static partial Regex SchemaName();

    private static async Task PgExecuteAsync(string connectionString, string sql)
    {
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }
}
