/*
 * Holds the SQL that PostgresStore uses to build its tables and to make instances take turns.
 * Script comes first; MigrationLock and KeyLock are then run inside a caller's transaction, and
 * PostgreSQL frees these locks when that transaction ends. Script and MigrationLock take the same
 * lock number, so creating the schema and filling name keys exclude each other. KeyLock uses the
 * two-number form, a separate lock space, so log-ins do not wait for a migration; two keys with
 * the same hash merely share a lock.
 */
namespace Koban.Server.Storage;

/// <summary>
/// The PostgreSQL schema. Text that is compared or sorted uses the "C" collation so the order matches
/// SQLite's byte order whatever the database's locale.
/// </summary>
internal static class PostgresSchema
{
    /// <summary>
    /// Can be run at every start, but needs one transaction, or the lock in its first statement
    /// would not cover the rest. Column additions precede the statements that read them. The UPDATE
    /// touches rows whose fields are NULL and rebuilds the JSON from record_fields: a row of kind 0
    /// with 1.5 becomes a number, other kinds become strings, and a record without rows gets '{}'.
    /// Owner counts are filled from records while record_counts is empty, so later runs do not
    /// overwrite them. The name_key column is nullable because existing users have no key yet.
    /// </summary>
    public const string Script = """
        SELECT pg_advisory_xact_lock(726200101);
        CREATE TABLE IF NOT EXISTS users (
            id TEXT PRIMARY KEY,
            user_name TEXT COLLATE "C" NOT NULL UNIQUE,
            email TEXT NULL,
            password_hash TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS sessions (
            token_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            expires_at BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS ix_sessions_expires ON sessions (expires_at);
        CREATE TABLE IF NOT EXISTS installations (
            id TEXT PRIMARY KEY,
            secret_hash TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS login_failures (
            id BIGSERIAL PRIMARY KEY,
            failure_key TEXT NOT NULL,
            failed_at BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS ix_login_failures_key ON login_failures (failure_key, failed_at);
        CREATE TABLE IF NOT EXISTS records (
            id TEXT COLLATE "C" PRIMARY KEY,
            class_name TEXT COLLATE "C" NOT NULL,
            owner TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            updated_at BIGINT NOT NULL,
            fields TEXT NULL);
        CREATE INDEX IF NOT EXISTS ix_records_class ON records (class_name, id);
        CREATE TABLE IF NOT EXISTS record_fields (
            record_id TEXT COLLATE "C" NOT NULL,
            class_name TEXT COLLATE "C" NOT NULL,
            name TEXT COLLATE "C" NOT NULL,
            kind INTEGER NOT NULL,
            num_value DOUBLE PRECISION NOT NULL,
            str_value TEXT COLLATE "C" NOT NULL,
            PRIMARY KEY (record_id, name));
        CREATE INDEX IF NOT EXISTS ix_record_fields_value ON record_fields (class_name, name, kind, num_value, str_value, record_id);
        ALTER TABLE records ADD COLUMN IF NOT EXISTS fields TEXT NULL;
        UPDATE records r SET fields = COALESCE((
            SELECT json_object_agg(f.name, CASE WHEN f.kind = 0 THEN to_json(f.num_value) ELSE to_json(f.str_value) END ORDER BY f.name)::text
            FROM record_fields f WHERE f.record_id = r.id), '{}')
        WHERE r.fields IS NULL;
        CREATE TABLE IF NOT EXISTS record_counts (
            owner TEXT PRIMARY KEY,
            records BIGINT NOT NULL);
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
        ALTER TABLE users ADD COLUMN IF NOT EXISTS name_key TEXT COLLATE "C" NULL;
        """;

    /// <summary>Held by the transaction that fills name keys, so instances starting together take turns.</summary>
    public const string MigrationLock = "SELECT pg_advisory_xact_lock(726200101)";

    /// <summary>One lock per log-in key, held to the end of the reserving transaction.</summary>
    public const string KeyLock = "SELECT pg_advisory_xact_lock(726200102, hashtext(@key))";
}
