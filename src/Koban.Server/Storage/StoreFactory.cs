namespace Koban.Server.Storage;

/// <summary>Picks the storage the options name: PostgreSQL when a connection string is set, SQLite otherwise.</summary>
public static class StoreFactory
{
    public static IKobanStore Create(ServerOptions options) =>
        string.IsNullOrWhiteSpace(options.PostgresConnectionString)
            ? new SqliteStore(options.DatabasePath)
            : new PostgresStore(options.PostgresConnectionString);
}
