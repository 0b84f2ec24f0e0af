namespace Koban.Server.Storage;

/// <summary>The accounts' schema both databases share, run once users.name_key exists.</summary>
internal static class AccountsSchema
{
    /// <summary>
    /// The name-key index, the settings table, and the end of clear-text log-in keys: rows written before keys
    /// were hashed ("ip:..." and "user:...") are dropped; they would lapse within one window anyway.
    /// </summary>
    public const string Script = """
        CREATE UNIQUE INDEX IF NOT EXISTS ux_users_name_key ON users (name_key);
        CREATE TABLE IF NOT EXISTS settings (
            name TEXT PRIMARY KEY,
            value TEXT NOT NULL);
        DELETE FROM login_failures WHERE failure_key LIKE '%:%';
        """;
}
