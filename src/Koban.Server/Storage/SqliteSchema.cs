/*
 * Holds the SQL text that SqliteStore runs while it initialises; nothing here executes by itself.
 * The table script runs first, in its own write transaction. Later the probe for the fields column
 * decides whether its ALTER runs, and the backfill follows in that same transaction because it
 * reads and writes that column. All of it meets databases that already hold data, so each step has
 * to leave finished work alone.
 */
namespace Koban.Server.Storage;

/// <summary>The SQLite schema; see docs/backend.md for why fields are rows.</summary>
internal static class SqliteSchema
{
    /// <summary>
    /// Runs at every initialisation. CREATE TABLE IF NOT EXISTS leaves an existing table as it is,
    /// so a column added only here reaches new databases but not old ones; those need a probe and
    /// an ALTER as well. The record_counts insert seeds only while that table is empty: an owner
    /// with 3 records gets the count 3, and once any row exists, no owner is counted again.
    /// </summary>
    public const string Script = """
        CREATE TABLE IF NOT EXISTS users (
            id TEXT PRIMARY KEY,
            user_name TEXT NOT NULL UNIQUE,
            email TEXT NULL,
            password_hash TEXT NOT NULL,
            created_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS sessions (
            token_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            expires_at INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS ix_sessions_expires ON sessions (expires_at);
        CREATE TABLE IF NOT EXISTS installations (
            id TEXT PRIMARY KEY,
            secret_hash TEXT NOT NULL,
            created_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS login_failures (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            failure_key TEXT NOT NULL,
            failed_at INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS ix_login_failures_key ON login_failures (failure_key, failed_at);
        CREATE TABLE IF NOT EXISTS records (
            id TEXT PRIMARY KEY,
            class_name TEXT NOT NULL,
            owner TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL,
            fields TEXT NULL);
        CREATE INDEX IF NOT EXISTS ix_records_class ON records (class_name, id);
        CREATE TABLE IF NOT EXISTS record_fields (
            record_id TEXT NOT NULL,
            class_name TEXT NOT NULL,
            name TEXT NOT NULL,
            kind INTEGER NOT NULL,
            num_value REAL NOT NULL,
            str_value TEXT NOT NULL,
            PRIMARY KEY (record_id, name)) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS ix_record_fields_value ON record_fields (class_name, name, kind, num_value, str_value, record_id);
        CREATE TABLE IF NOT EXISTS record_counts (
            owner TEXT PRIMARY KEY,
            records INTEGER NOT NULL);
        INSERT INTO record_counts (owner, records)
            SELECT owner, COUNT(*) FROM records WHERE NOT EXISTS (SELECT 1 FROM record_counts) GROUP BY owner;
        CREATE TABLE IF NOT EXISTS ads (
            id TEXT PRIMARY KEY,
            placement TEXT NOT NULL,
            title TEXT NOT NULL,
            body TEXT NOT NULL,
            background_color TEXT NOT NULL,
            text_color TEXT NOT NULL,
            click_url TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS ix_ads_placement ON ads (placement);
        """;

    /// <summary>Databases made before user names were keyed get the column here (then <see cref="AccountsSchema.Script"/>).</summary>
    public const string HasNameKeyColumn = "SELECT COUNT(*) FROM pragma_table_info('users') WHERE name = 'name_key'";

    /// <summary>
    /// SQLite rejects adding a column twice, so this runs only when the probe counts 0. The
    /// script's users table lacks name_key, so a new database takes this step too.
    /// </summary>
    public const string AddNameKeyColumn = "ALTER TABLE users ADD COLUMN name_key TEXT NULL";

    /// <summary>Databases made before records carried their field document get the column here.</summary>
    public const string HasFieldsColumn = "SELECT COUNT(*) FROM pragma_table_info('records') WHERE name = 'fields'";

    /// <summary>
    /// Rows already present get NULL, which is how the backfill finds them; a non-null default
    /// would make it skip them. New databases have the column from the script, so the probe counts
    /// 1 and this is not run.
    /// </summary>
    public const string AddFieldsColumn = "ALTER TABLE records ADD COLUMN fields TEXT NULL";

    /// <summary>Fills the field document of records written before it existed, from their field rows.</summary>
    public const string BackfillFields = """
        UPDATE records SET fields = COALESCE((
            SELECT json_group_object(name, CASE kind WHEN 0 THEN num_value ELSE str_value END)
            FROM (SELECT f.name, f.kind, f.num_value, f.str_value FROM record_fields f WHERE f.record_id = records.id ORDER BY f.name)), '{}')
        WHERE fields IS NULL
        """;
}
