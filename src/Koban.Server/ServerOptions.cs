using Microsoft.Extensions.Logging;

namespace Koban.Server;

/// <summary>
/// Settings of the service. Stand-alone, they bind from the configuration section "Koban" (command line
/// --Koban:Name=value or environment Koban__Name); embedded, the host sets them in code.
/// </summary>
public sealed class ServerOptions
{
    /// <summary>
    /// SQLite database file, used when <see cref="PostgresConnectionString"/> is empty; a relative path is taken
    /// from the current folder, and missing folders are created.
    /// </summary>
    public string DatabasePath { get; set; } = Path.Combine("data", "koban.db");

    /// <summary>When set, the service stores everything in this PostgreSQL database instead of SQLite.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>How long a session lives after its last use (sliding).</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Largest request body accepted, in bytes.</summary>
    public int MaxBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Failed log-ins per user name from one client address within <see cref="LogInFailureWindow"/> before 429.</summary>
    public int LogInFailureLimit { get; set; } = 10;

    /// <summary>Failed log-ins per user name from all addresses together within the window before 429.</summary>
    public int LogInNameFailureLimit { get; set; } = 100;

    /// <summary>Failed log-ins per client address over all user names within the window before 429; 0 turns it off.</summary>
    public int LogInAddressFailureLimit { get; set; } = 100;

    /// <summary>
    /// Base64 of at least 32 random bytes: the secret under which log-in keys are hashed. Unset, the service makes
    /// one once from the system's CSPRNG and keeps it in the database's settings (shared by every instance).
    /// </summary>
    public string? LogInKeySecret { get; set; }

    public TimeSpan LogInFailureWindow { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>PBKDF2-SHA512 iterations for new hashes; at least 100,000.</summary>
    public int PasswordIterations { get; set; } = 100_000;

    /// <summary>Password hashes computed at once; the rest wait up to <see cref="HashQueueTimeout"/>, then get 429.</summary>
    public int HashSlots { get; set; } = Environment.ProcessorCount;

    public TimeSpan HashQueueTimeout { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Loopback port of the embedded server; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>Logs one line per request (method, path, status, time; never headers or bodies).</summary>
    public bool RequestLogging { get; set; } = true;

    /// <summary>Open connections at once, from all clients; beyond it new connections are closed at once.</summary>
    public int MaxConnections { get; set; } = 4096;

    /// <summary>
    /// Open connections at once from one client address; beyond it a connection gets 503 (E503001) and is closed.
    /// Behind a reverse proxy every client shares the proxy's address: raise it there.
    /// </summary>
    public int MaxConnectionsPerAddress { get; set; } = 256;

    /// <summary>How long a kept-alive connection may sit idle between requests before the service closes it.</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a client may take to send a request's headers.</summary>
    public TimeSpan RequestHeadersTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Sign-ups per client address within <see cref="RegistrationWindow"/> before 429 (E429003).</summary>
    public int SignUpsPerAddress { get; set; } = 20;

    /// <summary>Installation registrations per client address within <see cref="RegistrationWindow"/> before 429 (E429003).</summary>
    public int InstallationsPerAddress { get; set; } = 60;

    public TimeSpan RegistrationWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Load tests only: lifts the per-address limits on sign-ups, installation registrations and connections,
    /// so one loopback client can measure throughput. Off by default; never set it on a reachable service.
    /// </summary>
    public bool LiftAddressLimits { get; set; }

    /// <summary>Records one owner (a user or an installation) may hold; more gets 409 (E409002).</summary>
    public int MaxRecordsPerOwner { get; set; } = 1000;

    /// <summary>
    /// Bytes of records in one query answer: a page that would grow past it ends early, says so and carries a
    /// continuation. At least one record is always returned.
    /// </summary>
    public int MaxQueryAnswerBytes { get; set; } = 1024 * 1024;

    /// <summary>Clock of sessions and log-in limits; tests replace it.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>Embedded only: where the service's logs go (the embedded server has no log providers otherwise).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>Throws when a setting is out of range, so a bad configuration stops the start.</summary>
    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(PostgresConnectionString) && string.IsNullOrWhiteSpace(DatabasePath))
        {
            throw new ArgumentException("Koban:DatabasePath or Koban:PostgresConnectionString must be set.");
        }

        Require(SessionLifetime >= TimeSpan.FromMinutes(1), "SessionLifetime must be at least one minute.");
        Require(MaxBodyBytes is >= 1024 and <= 16 * 1024 * 1024, "MaxBodyBytes must be between 1 KiB and 16 MiB.");
        Require(LogInFailureLimit >= 1, "LogInFailureLimit must be at least 1.");
        Require(LogInNameFailureLimit >= 1, "LogInNameFailureLimit must be at least 1.");
        Require(LogInAddressFailureLimit >= 0, "LogInAddressFailureLimit must not be negative.");
        Require(LogInKeySecret is null or "" || IsSecret(LogInKeySecret), "LogInKeySecret must be base64 of at least 32 bytes.");
        Require(LogInFailureWindow >= TimeSpan.FromSeconds(1), "LogInFailureWindow must be at least one second.");
        Require(PasswordIterations >= 100_000, "PasswordIterations must be at least 100000.");
        Require(HashSlots >= 1, "HashSlots must be at least 1.");
        Require(HashQueueTimeout >= TimeSpan.Zero, "HashQueueTimeout must not be negative.");
        Require(Port is >= 0 and <= 65535, "Port must be between 0 and 65535.");
        Require(MaxConnections >= 16, "MaxConnections must be at least 16.");
        Require(MaxConnectionsPerAddress >= 1, "MaxConnectionsPerAddress must be at least 1.");
        Require(KeepAliveTimeout >= TimeSpan.FromSeconds(1), "KeepAliveTimeout must be at least one second.");
        Require(RequestHeadersTimeout >= TimeSpan.FromSeconds(1), "RequestHeadersTimeout must be at least one second.");
        Require(SignUpsPerAddress >= 1 && InstallationsPerAddress >= 1, "SignUpsPerAddress and InstallationsPerAddress must be at least 1.");
        Require(RegistrationWindow >= TimeSpan.FromSeconds(1), "RegistrationWindow must be at least one second.");
        Require(MaxRecordsPerOwner >= 1, "MaxRecordsPerOwner must be at least 1.");
        Require(MaxQueryAnswerBytes >= 64 * 1024, "MaxQueryAnswerBytes must be at least 64 KiB.");
    }

    private static bool IsSecret(string value)
    {
        var bytes = new byte[value.Length];
        return Convert.TryFromBase64String(value, bytes, out var written) && written >= 32;
    }

    private static void Require(bool condition, string message)
    {
        if (!condition)
        {
            throw new ArgumentException(message);
        }
    }
}
