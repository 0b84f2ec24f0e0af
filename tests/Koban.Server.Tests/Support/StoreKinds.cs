namespace Koban.Server.Tests.Support;

/// <summary>The databases every service test runs on; PostgreSQL only when KOBAN_TEST_PG names one.</summary>
public static class StoreKinds
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string PostgresVariable = "KOBAN_TEST_PG";

    public static TheoryData<string> All => new() { Sqlite, Postgres };

    public static string? PostgresConnectionString =>
        Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } cs ? cs : null;

    /// <summary>Reports the test as skipped (not passed) when its database is not available.</summary>
    public static void SkipUnlessAvailable(string kind) =>
        Skip.If(kind == Postgres && PostgresConnectionString is null, $"{PostgresVariable} is not set; PostgreSQL tests are skipped.");
}
