/*
 * Runs the service for a test and gives it several ways in: a typed client, a plain HttpClient,
 * raw JSON requests and direct SQL. StartAsync is the only way to get a harness; it prepares the
 * storage, runs optional SQL, starts the server and then connects the clients, and this order
 * matters because each step uses the one before. The schema name, null unless the store is
 * PostgreSQL, decides in the other methods which database they open. Second instances and restarts
 * build their options the same way, so they share the database, the log capture and the test's
 * settings. DisposeAsync stops the servers first and then removes the storage.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Koban.Contracts;
using Koban.Online.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Koban.Server.Tests.Support;

/// <summary>
/// The real service on loopback through <see cref="EmbeddedServer"/>, on a throw-away database: a temporary
/// SQLite file, or a fresh schema of the PostgreSQL database named by KOBAN_TEST_PG.
/// </summary>
public sealed class ServiceHarness : IAsyncDisposable
{
    private readonly string _tempDirectory;
    private readonly string? _pgSchema;
    /// <summary>
    /// Kept and not just applied once, because each further instance needs the same settings.
    /// </summary>
    private readonly Action<ServerOptions>? _configure;
    /// <summary>
    /// Instances added by StartSecondInstanceAsync; the harness owns them and stops them on
    /// disposal.
    /// </summary>
    private readonly List<EmbeddedServer> _extra = [];

    /// <summary>
    /// Only makes the folder and picks names. The work on the database is asynchronous and is done
    /// by StartAsync.
    /// </summary>
    private ServiceHarness(string kind, Action<ServerOptions>? configure)
    {
        Kind = kind;
        _configure = configure;
        _tempDirectory = Path.Combine(Path.GetTempPath(), "koban-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_tempDirectory);
        if (kind == StoreKinds.Postgres)
        {
            // A letter followed by letters, digits and an underscore, so the name can stand in SQL
            // without quotes, and it is unique for tests running side by side.
            _pgSchema = "t_" + Guid.NewGuid().ToString("N");
        }
    }

    public string Kind { get; }

    /// <summary>
    /// One capture for all instances of this harness, so it also keeps what was logged before a
    /// restart.
    /// </summary>
    public LogCapture Logs { get; } = new();

    public EmbeddedServer Server { get; private set; } = null!;

    public BackendHttpClient Client { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    public string DatabasePath => Path.Combine(_tempDirectory, "koban.db");

    /// <summary>Starts the service; <paramref name="sqlBeforeStart"/> runs on the empty database first (older layouts).</summary>
    public static async Task<ServiceHarness> StartAsync(string kind, Action<ServerOptions>? configure = null, string? sqlBeforeStart = null)
    {
        // Comes before anything is created, so a skipped test leaves no folder or schema behind.
        StoreKinds.SkipUnlessAvailable(kind);
        var harness = new ServiceHarness(kind, configure);
        if (harness._pgSchema is not null)
        {
            await PgExecuteAsync($"CREATE SCHEMA {harness._pgSchema}");
        }

        if (sqlBeforeStart is not null)
        {
            // Runs before the server starts, so that the service meets these tables when it first
            // opens the database.
            await harness.ExecuteAsync(sqlBeforeStart);
        }

        harness.Server = await harness.StartInstanceAsync();
        // Has to follow the start, because the address of the server is known only then.
        harness.Connect();
        return harness;
    }

    /// <summary>Another service instance on the same database (a second node behind a load balancer).</summary>
    public async Task<EmbeddedServer> StartSecondInstanceAsync()
    {
        var server = await StartInstanceAsync();
        _extra.Add(server);
        return server;
    }

    /// <summary>Stops the service and starts a new one on the same database (new port).</summary>
    public async Task RestartAsync()
    {
        // Both clients are bound to the old address, so they are replaced along with the server. A
        // test that kept a reference to one of them must fetch it again from the property.
        Client.Dispose();
        Http.Dispose();
        await Server.DisposeAsync();
        Server = await StartInstanceAsync();
        Connect();
    }

    /// <summary>
    /// Builds a fresh object for each instance. Objects captured by the test's own delegate, such
    /// as a manual clock, are still shared between them.
    /// </summary>
    public ServerOptions NewOptions()
    {
        var options = new ServerOptions
        {
            DatabasePath = DatabasePath,
            PostgresConnectionString = _pgSchema is null ? null : PgConnectionString(),
            ConfigureLogging = b =>
            {
                // The lowest level lets everything through, so a scan of the logs also covers
                // detailed messages that are normally filtered out.
                b.SetMinimumLevel(LogLevel.Trace);
                b.AddProvider(Logs);
            },
        };
        // Runs last, so a test can override any of the values set above.
        _configure?.Invoke(options);
        return options;
    }

    /// <summary>Every cell of every row of the service's tables, as text (for scans of what is stored).</summary>
    public async Task<List<string>> ReadAllCellsAsync()
    {
        // Has to be kept in step with the service's schema: a table missing from this list is not
        // scanned, and a listed one that does not exist makes the query throw.
        var tables = new[] { "users", "sessions", "installations", "login_failures", "records", "record_fields", "ads", "settings" };
        var cells = new List<string>();
        if (_pgSchema is null)
        {
            // Without pooling, closing the connection also closes the file, which would otherwise
            // stay open and could block deleting the folder.
            await using var c = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
            await c.OpenAsync();
            foreach (var table in tables)
            {
                await ReadCellsAsync(c, table, cells);
            }
        }
        else
        {
            await using var c = new NpgsqlConnection(PgConnectionString());
            await c.OpenAsync();
            foreach (var table in tables)
            {
                await ReadCellsAsync(c, table, cells);
            }
        }

        return cells;
    }

    /// <summary>An open connection straight to the service's database.</summary>
    public async Task<System.Data.Common.DbConnection> OpenDatabaseAsync()
    {
        System.Data.Common.DbConnection c = _pgSchema is null
            ? new SqliteConnection($"Data Source={DatabasePath};Pooling=False")
            : new NpgsqlConnection(PgConnectionString());
        await c.OpenAsync();
        // The caller owns the open connection and must dispose it.
        return c;
    }

    /// <summary>Runs SQL straight on the service's database.</summary>
    public async Task ExecuteAsync(string sql)
    {
        // For SQLite, opening also creates the file if it is missing, which lets the SQL before
        // the start run on an empty database.
        await using var c = await OpenDatabaseAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>The first column of the first row of a query straight on the service's database, as a number.</summary>
    public async Task<long> CountAsync(string sql)
    {
        await using System.Data.Common.DbConnection c = _pgSchema is null
            ? new SqliteConnection($"Data Source={DatabasePath};Pooling=False")
            : new NpgsqlConnection(PgConnectionString());
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // The providers may return different numeric types, so the value is converted and not
        // cast. A query without rows gives 0.
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Raw JSON request with an optional Authorization header value.</summary>
    public async Task<HttpResponseMessage> SendJsonAsync(HttpMethod method, string path, string? json, string? authorization = null)
    {
        // Without its leading slash the path is resolved below the base address.
        using var request = new HttpRequestMessage(method, path.TrimStart('/'));
        if (json is not null)
        {
            request.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        }

        if (authorization is not null)
        {
            // Skips the format check of HttpClient, so tests can send deliberately malformed
            // credentials.
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        }

        // The request is disposed here, but the response belongs to the caller.
        return await Http.SendAsync(request);
    }

    /// <summary>
    /// An HTTP client to the service (or to <paramref name="instance"/>) whose connections come from
    /// <paramref name="sourceAddress"/>, a loopback address such as 127.0.0.7.
    /// </summary>
    public HttpClient HttpFrom(string sourceAddress, EmbeddedServer? instance = null)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, ct) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    // Binding before connecting fixes the source address that the service sees;
                    // port 0 lets the system choose a free port.
                    socket.Bind(new IPEndPoint(IPAddress.Parse(sourceAddress), 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    // The stream takes over the socket, so closing the connection closes both.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    // No stream owns the socket yet when binding or connecting fails, so it has to
                    // be released here.
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { BaseAddress = (instance ?? Server).BaseAddress };
    }

    /// <summary>A log-in sent as raw JSON: the status and the error code (null on success).</summary>
    public static async Task<(HttpStatusCode Status, string? Code)> LogInAsync(HttpClient http, string userName, string password)
    {
        var body = JsonSerializer.Serialize(new LogInRequest(userName, password), WireJson.Options);
        using var response = await http.PostAsync(ApiRoutes.Sessions.TrimStart('/'), new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        // The error body is read only on failure, since a successful answer holds a session and
        // not an error.
        return (response.StatusCode, response.IsSuccessStatusCode ? null : (await ReadErrorAsync(response)).Code);
    }

    public static async Task<ErrorBody> ReadErrorAsync(HttpResponseMessage response) =>
        (await response.Content.ReadFromJsonAsync<ErrorBody>(WireJson.Options))!;

    public async ValueTask DisposeAsync()
    {
        Client?.Dispose();
        Http?.Dispose();
        // All servers stop before the storage goes, so none is still using the schema or the files
        // being removed.
        foreach (var server in _extra)
        {
            await server.DisposeAsync();
        }

        if (Server is not null)
        {
            await Server.DisposeAsync();
        }

        if (_pgSchema is not null)
        {
            // CASCADE takes the tables along with the schema, so no list of them is needed.
            await PgExecuteAsync($"DROP SCHEMA IF EXISTS {_pgSchema} CASCADE");
        }

        try
        {
            Directory.Delete(_tempDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A file still open elsewhere; the temp folder is cleaned by the system later.
        }
    }

    private Task<EmbeddedServer> StartInstanceAsync() => EmbeddedServer.StartAsync(NewOptions());

    private void Connect()
    {
        Http = new HttpClient { BaseAddress = Server.BaseAddress };
        Client = new BackendHttpClient(Server.BaseAddress, TimeSpan.FromSeconds(30));
    }

    /// <summary>
    /// Puts the test's schema in the search path, so table names without a prefix resolve there and
    /// the same SQL works for both stores.
    /// </summary>
    private string PgConnectionString() =>
        new NpgsqlConnectionStringBuilder(StoreKinds.PostgresConnectionString) { SearchPath = _pgSchema }.ToString();

    private static async Task PgExecuteAsync(string sql)
    {
        // Uses the plain connection string, because the schema is itself being created or dropped
        // here.
        await using var c = new NpgsqlConnection(StoreKinds.PostgresConnectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    private static async Task ReadCellsAsync(System.Data.Common.DbConnection c, string table, List<string> cells)
    {
        await using var cmd = c.CreateCommand();
        // A table name cannot be a parameter; the names come from the fixed list in
        // ReadAllCellsAsync.
        cmd.CommandText = "SELECT * FROM " + table;
        await using var reader = await cmd.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            for (var i = 0; i < reader.FieldCount; i++)
            {
                // The invariant culture keeps numbers the same on every machine, and a database
                // NULL becomes an empty string.
                cells.Add(Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture) ?? "");
            }
        }
    }
}
