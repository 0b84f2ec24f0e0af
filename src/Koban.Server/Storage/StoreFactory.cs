using Npgsql;

namespace Koban.Server.Storage;

/// <summary>Picks the storage the options name: PostgreSQL when a connection string is set, SQLite otherwise.</summary>
public static class StoreFactory
{
    public static IKobanStore Create(ServerOptions options) =>
        string.IsNullOrWhiteSpace(options.PostgresConnectionString)
            ? new SqliteStore(options.DatabasePath)
            : new PostgresStore(options.PostgresConnectionString);

    /// <summary>Where the data lives, for the start-up log: never the password of a connection string.</summary>
    public static string Describe(ServerOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.PostgresConnectionString))
        {
            return "SQLite (WAL) at " + Path.GetFullPath(options.DatabasePath);
        }

        var pg = new NpgsqlConnectionStringBuilder(options.PostgresConnectionString);
        return $"PostgreSQL database {pg.Database} on {pg.Host}:{pg.Port}" + (string.IsNullOrEmpty(pg.SearchPath) ? "" : $" (schema {pg.SearchPath})");
    }
}
