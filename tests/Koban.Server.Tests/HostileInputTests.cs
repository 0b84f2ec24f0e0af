/*
 * Sends awkward input to a running service and then inspects what it left in answers, log lines,
 * database cells and file modes. ServiceHarness supplies the service, its client, captured logs
 * and direct database access, so a test can act over HTTP and verify behind it. Tests that take a
 * store name run once per database kind, while the log, file and raw-request tests use SQLite or
 * no service at all. RawAsync bypasses HttpClient for requests that must arrive byte for byte.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Koban.Contracts;
using Koban.Online.Http;
using Koban.Server.Tests.Support;
using static Koban.Server.Tests.RecordTests;

namespace Koban.Server.Tests;

/// <summary>What hostile requests can leave behind: board values, log lines, stored names, file modes.</summary>
public sealed class HostileInputTests
{
    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Board_numbers_are_bounded_and_strings_never_outrank_numbers(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store);
        var owner = BackendCredentials.ForInstallation((await h.Client.RegisterInstallationAsync()).Value);
        var install = (await h.Client.RegisterInstallationAsync()).Value;
        var auth = $"Installation {install.InstallationId}:{install.Secret}";
        // The bound is tight: 9007199254740992 (2^53) is refused here, and 9007199254740991, one
        // less, is saved below.
        foreach (var huge in new[] { "1.7976931348623157e308", "-1.7976931348623157e308", "9007199254740992", "1e300" })
        {
            // With three dollar signs only a triple brace interpolates, so the number goes out
            // exactly as typed. The client would format a double in its own way.
            using var refused = await h.SendJsonAsync(HttpMethod.Post, ApiRoutes.Records("HiScore"), $$$"""{"fields":{"score":{{{huge}}}}}""", auth);
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
            Assert.Equal(ErrorCodes.InvalidInput, (await ServiceHarness.ReadErrorAsync(refused)).Code);
        }

        Assert.True((await h.Client.SaveRecordAsync(owner, "HiScore", Fields(("score", 9007199254740991.0)))).IsSuccess);
        Assert.True((await h.Client.SaveRecordAsync(owner, "HiScore", Fields(("score", 120.0)))).IsSuccess);

        // "NaN" in quotes is a string: stored as one, and listed after every number in both directions.
        var nan = await h.Client.SaveRecordAsync(owner, "HiScore", Fields(("score", "NaN")));
        Assert.True(nan.Value.Fields["score"].IsString);
        // Three records exist and the limit is 2, so a string ranked above or among the numbers
        // would push one of them out of a list.
        var top = await h.Client.QueryRecordsAsync("HiScore", orderBy: "score", descending: true, limit: 2);
        var bottom = await h.Client.QueryRecordsAsync("HiScore", orderBy: "score", limit: 2);
        Assert.Equal([9007199254740991.0, 120.0], top.Value.Select(r => r.Fields["score"].AsNumber));
        Assert.Equal([120.0, 9007199254740991.0], bottom.Value.Select(r => r.Fields["score"].AsNumber));
    }

    [SkippableFact]
    public async Task Control_characters_of_a_request_path_reach_the_log_escaped()
    {
        await using var h = await ServiceHarness.StartAsync(StoreKinds.Sqlite);
        // Decoded, the class name holds a line feed (%0A), an escape character (%1B) and a literal
        // backslash followed by n (%5Cn).
        using var response = await h.Http.GetAsync("v1/classes/x%0AINFO%20forged%20line%1B%5B31m%5Cn/records/1");
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);

        var line = Assert.Single(h.Logs.Lines, l => l.Contains("forged", StringComparison.Ordinal) && l.Contains("RequestLog", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\u001b', line);
        // The real line feed is logged as \n, while the typed backslash is doubled to \\n, so a
        // reader of the log can tell the two apart.
        Assert.Contains(@"x\nINFO forged line\e[31m\\n", line, StringComparison.Ordinal);
        Assert.DoesNotContain(h.Logs.Lines, l => l.Contains("x\nINFO", StringComparison.Ordinal) || l.Contains('\u001b'));
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Names_typed_into_a_failed_log_in_are_not_stored_and_old_clear_rows_are_dropped(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store);
        // Rows with readable keys, as an older database would hold them. They are inserted while
        // the service runs, so it takes the restart below to show that starting up drops them.
        await h.ExecuteAsync("INSERT INTO login_failures (failure_key, failed_at) VALUES ('user:OldTypedSecret', 1), ('ip:127.0.0.1', 1)");
        await h.RestartAsync();
        const string typed = "MyPassw0rdInTheNameBox";
        Assert.Equal(ErrorCodes.BadCredentials, (await h.Client.LogInAsync(typed, "whatever-password")).Error?.Code);

        var cells = await h.ReadAllCellsAsync();
        // Case is ignored for the typed name because a stored copy could have been folded to lower
        // case; the old key was inserted verbatim.
        Assert.DoesNotContain(cells, c => c.Contains(typed, StringComparison.OrdinalIgnoreCase) || c.Contains("OldTypedSecret", StringComparison.Ordinal));
        Assert.DoesNotContain(cells, c => c.Contains("127.0.0.1", StringComparison.Ordinal));
        // Both old rows are gone, and the single failed attempt has left three rows of its own.
        Assert.Equal(3, await h.CountAsync("SELECT COUNT(*) FROM login_failures"));
        // 32 bytes in Base64 take 44 characters and end in one '='. Exactly one cell in the whole
        // database may have that shape, and its value must not show up in the log.
        var secret = Assert.Single(cells, c => c.Length == 44 && c.EndsWith('='));
        Assert.DoesNotContain(secret, h.Logs.AllText, StringComparison.Ordinal);
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_sqlite_files_are_private_to_their_owner()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        var root = Path.Combine(Path.GetTempPath(), "koban-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var database = Path.Combine(root, "data", "koban.db");
            // Neither root nor data exists yet, so this call has to create the directories as well
            // as the file.
            Koban.Server.Storage.PrivateFiles.CreateDatabaseFile(database);
            // The directory needs the execute bit to be entered, hence 0700 here and 0600 for the
            // file.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(database)!));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(database));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task A_running_service_keeps_its_database_and_journal_files_private()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        await using var h = await ServiceHarness.StartAsync(StoreKinds.Sqlite);
        // Widens the file to 0644, readable by group and others, so the restart has to narrow an
        // existing file and not just create new ones with the right mode.
        File.SetUnixFileMode(h.DatabasePath, (UnixFileMode)0b110_100_100);
        await h.RestartAsync();
        // A write after the restart, so that SQLite has a write-ahead log on disk to check.
        await h.Client.SignUpAsync("writer", "password1");

        var files = Directory.GetFiles(Path.GetDirectoryName(h.DatabasePath)!, "koban.db*");
        // Guards the check below, which would also pass on the database file alone if no journal
        // existed.
        Assert.Contains(files, f => f.EndsWith("-wal", StringComparison.Ordinal));
        Assert.All(files, f => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f)));
    }

    /// <summary>
    /// LONG and MANY are placeholders expanded in the test, which keeps the case names short. The
    /// three cases are a NUL in the path, an overlong request line and too many headers.
    /// </summary>
    [SkippableTheory]
    [InlineData("GET /v1/a\0b HTTP/1.1\r\nHost: x\r\n\r\n", 400)]
    [InlineData("GET /LONG HTTP/1.1\r\nHost: x\r\n\r\n", 414)]
    [InlineData("GET /health HTTP/1.1\r\nHost: x\r\nMANY\r\n", 431)]
    public async Task Requests_kestrel_refuses_before_the_routes_get_the_documented_error_body(string request, int status)
    {
        await using var h = await ServiceHarness.StartAsync(StoreKinds.Sqlite);
        // The path grows to 20,000 characters, and MANY to 200 header lines. MANY is replaced
        // together with its line break because each filler line brings its own, leaving the final
        // CRLF as the blank line that ends the headers.
        request = request.Replace("LONG", new string('a', 20_000), StringComparison.Ordinal)
            .Replace("MANY\r\n", string.Concat(Enumerable.Range(0, 200).Select(i => $"X-Filler-{i}: {i}\r\n")), StringComparison.Ordinal);

        var answer = await RawAsync(h.Server.BaseAddress, request);

        Assert.StartsWith($"HTTP/1.1 {status} ", answer, StringComparison.Ordinal);
        // The body starts after the first blank line, whose four characters are skipped.
        var body = answer[(answer.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..];
        var error = System.Text.Json.JsonSerializer.Deserialize<ErrorBody>(body, WireJson.Options)!;
        Assert.Equal(status == 400 ? ErrorCodes.InvalidInput : status == 414 ? ErrorCodes.UriTooLong : ErrorCodes.HeadersTooLarge, error.Code);
        Assert.False(string.IsNullOrEmpty(error.Message));
    }

    /// <summary>
    /// Sends the text as Latin-1, one byte per character, and returns everything received until the
    /// connection ends. It suits only requests after which the service closes the connection,
    /// because it does not look at Content-Length.
    /// </summary>
    private static async Task<string> RawAsync(Uri service, string request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, service.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.Latin1.GetBytes(request));
        using var read = new MemoryStream();
        var buffer = new byte[8192];
        int n;
        // If the service keeps the connection open, the read is cancelled after ten seconds. That
        // exception is not caught below, so the test fails instead of hanging.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            while ((n = await stream.ReadAsync(buffer, timeout.Token)) > 0)
            {
                read.Write(buffer, 0, n);
            }
        }
        catch (IOException)
        {
            // The service resets the connection after its refusal; what came before it is the answer.
        }

        return Encoding.UTF8.GetString(read.ToArray());
    }
}
