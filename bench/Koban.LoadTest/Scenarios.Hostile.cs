/*
 * Runs four scenarios in which one client misuses the service, and judges whether its limits hold
 * and other callers are still served. Each starts its own HostileService, drives it with many
 * tasks at once, and reports goals taken partly from the service's default options. The shared
 * helpers turn transport failures into status 0 or an error code instead of throwing, so that a
 * refused or dropped request becomes a counted outcome and does not end the run. Totals that
 * several tasks update go through Interlocked.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Koban.Contracts;
using Koban.Server;

namespace Koban.LoadTest;

/// <summary>
/// One anonymous client against a service with its default limits: idle connections, large answers, parallel
/// log-ins, sign-up and registration floods. Each bounded in time and count; traffic to loopback only.
/// </summary>
internal sealed partial class Scenarios
{
    private const int FloodConnections = 19_800;
    private const int AmplifiedRecords = 1_000;
    private const int AmplifiedFields = 64;
    private const int AmplifiedChars = 512;
    /// <summary>
    /// Source of the limits in the goals below, so a changed default in ServerOptions moves the
    /// goals with it. The goals use these values for a --url service as well.
    /// </summary>
    private static readonly ServerOptions Defaults = new();

    /// <summary>
    /// Thousands of connections from 127.0.0.1, each sending one health request and then staying silent (and
    /// coming back when the service closes it), while 4 clients from 127.0.0.2 measure the health check.
    /// </summary>
    public async Task IdleConnectionFloodAsync()
    {
        await using var service = await HostileService.StartAsync(target, options, "flood");
        // Keeps 1,500 file handles of this process back from the flood, since each socket takes
        // one: a limit of 10,000 gives 8,500 connections.
        var connections = Math.Min(FloodConnections, ServiceProcess.OpenFileLimit() - 1_500);
        var counters = new FloodCounters();
        using var stop = new CancellationTokenSource();
        var workers = new List<Task>(connections);
        var ramp = Stopwatch.StartNew();
        for (var i = 0; i < connections; i++)
        {
            workers.Add(Task.Run(() => IdleConnectionAsync(service.BaseAddress, counters, stop.Token)));
            if (i % 100 == 99)
            {
                await Task.Delay(20); // about 5,000 new connections a second
            }
        }

        report.Note($"idle flood: {connections:N0} connections opened from 127.0.0.1 in {ramp.Elapsed.TotalSeconds:F1} s (this tool's open-file limit {ServiceProcess.OpenFileLimit():N0})");
        using var http = LoopbackNeighbour.NewHttpClient(service.BaseAddress);
        var health = await ClosedLoop.RunAsync("health from 127.0.0.2 during the idle flood", 4, options.Duration, 100_000, async (_, _) =>
        {
            // ClosedLoop does not catch exceptions, so one failed request would end its client and
            // fault the whole run. Failures are returned as error codes instead.
            try
            {
                using var response = await http.GetAsync("health");
                return response.IsSuccessStatusCode ? null : new ErrorBody("HTTP" + (int)response.StatusCode, "");
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                return new ErrorBody(e is TaskCanceledException ? "timeout" : "unreachable", "");
            }
        });
        var peakOpen = counters.PeakOpen;
        // Order matters: the workers are told to stop and awaited, which closes their sockets and
        // settles the counters, and only then is the service asked whether it still answers.
        await stop.CancelAsync();
        await Task.WhenAll(workers);
        var after = await HealthAsync(http);
        report.Note($"idle flood outcomes: {counters.Accepted:N0} answered 200 (at most {peakOpen:N0} held open at once), {counters.Refused:N0} refused with 503 {ErrorCodes.TooManyConnections}, " +
                    $"{counters.ClosedIdle:N0} closed by the service when idle, {counters.Failed:N0} failed to connect or were reset");
        // An empty log cannot pass, because its percentile is NaN and NaN <= 50 is false.
        report.Add(health, service.Alive && after && health.Count("ok") == health.Total && health.Percentile(0.99) <= 50,
            $"goal: every health check answered, p99 <= 50 ms, service alive after the flood ({(service.Alive && after ? "alive" : "DOWN")})");
    }

    /// <summary>
    /// One installation stores records of 64 fields of 512 '&lt;' (33 KB sent each), then 20 and then 50 clients
    /// at once ask for 1,000 of them with a 15-byte query. The service's peak memory and the answers' size count.
    /// </summary>
    public async Task AmplificationAsync()
    {
        await using var service = await HostileService.StartAsync(target, options, "amplification");
        using var http = new HttpClient { BaseAddress = service.BaseAddress, Timeout = TimeSpan.FromMinutes(5) };
        var installation = JsonSerializer.Deserialize<InstallationInfo>(
            await (await http.PostAsync(ApiRoutes.Installations.TrimStart('/'), null)).Content.ReadAsStringAsync(), WireJson.Options)!;
        var auth = $"{ApiRoutes.InstallationScheme} {installation.InstallationId}:{installation.Secret}";
        var fields = string.Join(',', Enumerable.Range(0, AmplifiedFields).Select(f => $"\"f{f}\":\"{new string('<', AmplifiedChars)}\""));
        // Each body is 33,346 bytes: 64 fields of 512 characters plus names, quotes and braces. It
        // is built once and sent unchanged for each record.
        var body = Encoding.UTF8.GetBytes($"{{\"fields\":{{{fields}}}}}");
        var stored = new LatencyLog($"store {AmplifiedRecords + 10:N0} records of {body.Length / 1024} KB");
        stored.Start();
        // Starts at -1 so that the first increment yields 0. The eight tasks draw numbers from it
        // until 1,010 posts are handed out, ten more than the queries ask for.
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            while (Interlocked.Increment(ref next) < AmplifiedRecords + 10)
            {
                var started = Stopwatch.GetTimestamp();
                var (status, code, _) = await SendAsync(http, HttpMethod.Post, ApiRoutes.Records("Amp"), body, auth);
                // Only 201 counts as stored. Otherwise the service's error code is logged, or the
                // bare status when the answer carried none.
                stored.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds, status == 201 ? "ok" : code ?? "HTTP" + status);
            }
        })));
        stored.Stop();
        // Checks the upper bound alone: the number of accepted records may not exceed the owner's
        // quota.
        report.Add(stored, stored.Count("ok") <= Defaults.MaxRecordsPerOwner,
            $"goal: at most {Defaults.MaxRecordsPerOwner:N0} records per owner, the rest {ErrorCodes.RecordQuotaReached}");

        var query = Encoding.UTF8.GetBytes("""{"limit":1000}""");
        // Both rounds use the same service, and the peak is the highest figure so far. The round
        // of 50 therefore also includes what the round of 20 and the storing took.
        foreach (var clients in new[] { 20, 50 })
        {
            var largest = 0L;
            var continued = 0;
            var log = new LatencyLog($"{clients} queries of {query.Length} bytes, limit 1000, at once");
            log.Start();
            await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
            {
                var started = Stopwatch.GetTimestamp();
                var (bytes, hasNext, status) = await ReadAnswerSizeAsync(http, ApiRoutes.Query("Amp"), query);
                log.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds, status == 200 ? "ok" : "HTTP" + status);
                InterlockedMax(ref largest, bytes);
                if (hasNext)
                {
                    Interlocked.Increment(ref continued);
                }
            })));
            log.Stop();
            // Gives the service two seconds to release memory before the resident figure is read;
            // the peak is not lowered by the wait.
            await Task.Delay(2000);
            var peak = service.PeakMemoryMiB;
            // The pattern reads as "null, or at most 1024", so unknown memory figures do not fail
            // the goal.
            report.Add(log, service.Alive && largest <= Defaults.MaxQueryAnswerBytes && peak is null or <= 1024,
                string.Create(CultureInfo.InvariantCulture,
                    $"largest answer {largest / 1048576.0:F2} MiB ({continued} with a continuation); service peak memory {peak:F0} MiB, resident 2 s later {service.ResidentMemoryMiB:F0} MiB; goal: answer <= {Defaults.MaxQueryAnswerBytes / 1048576.0:F0} MiB, peak <= 1024 MiB"));
        }
    }

    /// <summary>
    /// 100 wrong log-ins from one address at once, first all for one user name, then each for a name of its
    /// own (a guesser spreading over names): how many passwords the service checks against each limit.
    /// </summary>
    public async Task LogInBurstAsync()
    {
        await using var service = await HostileService.StartAsync(target, options, "loginburst");
        using var client = new Koban.Online.Http.BackendHttpClient(service.BaseAddress, TimeSpan.FromSeconds(30));
        // Creates the account that the first round guesses at. The names of the second round are
        // not signed up here.
        await client.SignUpAsync("burst" + _run, Password);
        // Pairs each way of guessing with the limit that should stop it: failures per user name,
        // then failures per address. The rounds run in this order against the same service and
        // from the same address.
        foreach (var (what, limit, name) in new (string, int, Func<int, string>)[]
        {
            ("one user name", Defaults.LogInFailureLimit, _ => "burst" + _run),
            ("100 user names", Defaults.LogInAddressFailureLimit, i => $"burst{_run}_{i}"),
        })
        {
            // Holds the attempts back until all 100 exist, so they start together. Without
            // asynchronous continuations, SetResult could run them one after another on this
            // thread up to their first real wait.
            var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var attempts = Enumerable.Range(0, 100).Select(async i =>
            {
                await gate.Task;
                // ToList below is what starts the attempts; a lazy query would not run any of them
                // before the gate opens.
                return await client.LogInAsync(name(i), "wrong-password-" + i);
            }).ToList();
            gate.SetResult();
            var results = await Task.WhenAll(attempts);
            // BadCredentials is taken to mean that the password was really compared. Attempts
            // turned away by a limit carry another code and are left out.
            var checkedPasswords = results.Count(r => r.Error?.Code == ErrorCodes.BadCredentials);
            var outcomes = string.Join(", ", results.GroupBy(r => r.Error?.Code ?? "ok").OrderByDescending(g => g.Count()).Select(g => $"{g.Key}={g.Count()}"));
            report.Check($"100 simultaneous wrong log-ins from one address for {what}: {checkedPasswords} passwords checked [{outcomes}]; goal <= {limit}",
                checkedPasswords <= limit);
        }
    }

    /// <summary>
    /// Sign-ups, then installation registrations, as fast as 2 x cores clients from 127.0.0.1 can send them,
    /// while a real user logs in from 127.0.0.2.
    /// </summary>
    public async Task SignUpFloodAsync()
    {
        await using var service = await HostileService.StartAsync(target, options, "signupflood");
        using var http = new HttpClient { BaseAddress = service.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        using var neighbour = LoopbackNeighbour.NewHttpClient(service.BaseAddress);
        using var real = new Koban.Online.Http.BackendHttpClient(neighbour, service.BaseAddress, TimeSpan.FromSeconds(30));
        var realName = "real" + _run;
        await real.SignUpAsync(realName, Password);
        var clients = 2 * Environment.ProcessorCount;
        // Shared by both floods and judged after both have ended, so one 429 without Retry-After
        // fails the goals of both.
        var missingRetryAfter = 0;
        async Task<ErrorBody?> Flood(string path, Func<int, int, byte[]?> body, int c, int i)
        {
            var (status, code, retryAfter) = await SendAsync(http, HttpMethod.Post, path, body(c, i), null);
            if (status == 429 && retryAfter is null)
            {
                Interlocked.Increment(ref missingRetryAfter);
            }

            return status is 200 or 201 ? null : new ErrorBody(code ?? "HTTP" + status, "");
        }

        // Deliberately not awaited here: it runs beside the two floods, which follow one another.
        // Hence twice the duration; with 10 s per scenario the log-ins go on for 20 s.
        var logIns = ClosedLoop.RunAsync("log-ins from 127.0.0.2 during the floods", 2, 2 * options.Duration, 10_000, async (_, _) =>
            (await real.LogInAsync(realName, Password)).Error);
        var signUps = await ClosedLoop.RunAsync("sign-up flood from 127.0.0.1", clients, options.Duration, 10_000, (c, i) =>
            Flood(ApiRoutes.Users, (c, i) => Encoding.UTF8.GetBytes($"{{\"userName\":\"flood{_run}_{c}_{i}\",\"password\":\"{Password}\"}}"), c, i));
        var installations = await ClosedLoop.RunAsync("registration flood from 127.0.0.1", clients, options.Duration, 10_000, (c, i) =>
            Flood(ApiRoutes.Installations, (_, _) => null, c, i));
        var logInLog = await logIns;
        // Rounds up, as a started window grants its full allowance: a flood lasting 1.5 windows
        // may get two windows' worth accepted.
        var windows = Math.Ceiling(options.Duration / Defaults.RegistrationWindow);
        report.Add(signUps, signUps.Count("ok") <= Defaults.SignUpsPerAddress * windows && missingRetryAfter == 0,
            $"goal: at most {Defaults.SignUpsPerAddress} sign-ups a minute from one address, the rest {ErrorCodes.TooManyRegistrations} with Retry-After");
        report.Add(installations, installations.Count("ok") <= Defaults.InstallationsPerAddress * windows && missingRetryAfter == 0,
            $"goal: at most {Defaults.InstallationsPerAddress} registrations a minute from one address, the rest {ErrorCodes.TooManyRegistrations} with Retry-After");
        report.Add(logInLog, logInLog.Count("ok") == logInLog.Total && logInLog.Percentile(0.99) <= 300, "goal: every log-in served, p99 <= 300 ms");
    }

    /// <summary>
    /// One worker of the idle flood: it connects, asks once, then holds the connection until the
    /// service closes it, and starts again until stopped. A connection closed while idle is
    /// replaced at once; a refused or failed one first waits a second. Accepted counts answers, so
    /// the same connection may later be counted under ClosedIdle or Failed too.
    /// </summary>
    private static async Task IdleConnectionAsync(Uri server, FloodCounters counters, CancellationToken stop)
    {
        var request = Encoding.ASCII.GetBytes($"GET /health HTTP/1.1\r\nHost: 127.0.0.1:{server.Port}\r\n\r\n");
        var buffer = new byte[1024];
        while (!stop.IsCancellationRequested)
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            var open = false;
            try
            {
                await socket.ConnectAsync(IPAddress.Loopback, server.Port, stop);
                await socket.SendAsync(request, SocketFlags.None, stop);
                // Limits the wait for the first answer to ten seconds without touching the silent
                // phase, which uses the plain stop token.
                using var answerTime = CancellationTokenSource.CreateLinkedTokenSource(stop);
                answerTime.CancelAfter(TimeSpan.FromSeconds(10));
                var n = await socket.ReceiveAsync(buffer, SocketFlags.None, answerTime.Token);
                // Looks at the first piece received, which is enough for the status line. If the
                // service closes without answering, n is 0, the text is empty and the attempt
                // counts as failed.
                var head = Encoding.ASCII.GetString(buffer, 0, n);
                if (head.StartsWith("HTTP/1.1 200", StringComparison.Ordinal))
                {
                    Interlocked.Increment(ref counters.Accepted);
                    // Remembers that Opened is to be balanced, so that the finally block calls
                    // Closed just for connections counted as open, including on the way out
                    // through return or continue.
                    open = true;
                    counters.Opened();

                    // Silent from here on; the service decides when the connection ends.
                    while (await socket.ReceiveAsync(buffer, SocketFlags.None, stop) > 0)
                    {
                    }

                    Interlocked.Increment(ref counters.ClosedIdle);
                    continue;
                }

                // Picks the counter by reference, so a single atomic increment serves both
                // outcomes.
                Interlocked.Increment(ref head.StartsWith("HTTP/1.1 503", StringComparison.Ordinal) ? ref counters.Refused : ref counters.Failed);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                Interlocked.Increment(ref counters.Failed);
            }
            finally
            {
                if (open)
                {
                    counters.Closed();
                }
            }

            try
            {
                await Task.Delay(1000, stop); // as Retry-After asks
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private static async Task<bool> HealthAsync(HttpClient http)
    {
        try
        {
            using var response = await http.GetAsync("health");
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    /// <summary>Sends a JSON body (or none) and gives the status, the error code if any and Retry-After.</summary>
    private static async Task<(int Status, string? Code, TimeSpan? RetryAfter)> SendAsync(HttpClient http, HttpMethod method, string path, byte[]? body, string? authorization)
    {
        // Without its leading slash the path is resolved below the client's base address.
        using var request = new HttpRequestMessage(method, path.TrimStart('/'));
        if (body is not null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }

        if (authorization is not null)
        {
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        }

        try
        {
            using var response = await http.SendAsync(request);
            var text = await response.Content.ReadAsStringAsync();
            var status = (int)response.StatusCode;
            // Stays null for a successful answer. It can also be null for an error body without a
            // code, so callers fall back to "HTTP" and the status.
            string? code = null;
            if (status >= 400)
            {
                try
                {
                    code = JsonSerializer.Deserialize<ErrorBody>(text, WireJson.Options)?.Code;
                }
                catch (JsonException)
                {
                    // An error page that is not JSON still gets a usable outcome, such as
                    // "HTTP502".
                    code = "HTTP" + status;
                }
            }

            // Delta is set only when Retry-After is given in seconds; a header holding a date
            // comes back as null, just like a missing one.
            return (status, code, response.Headers.RetryAfter?.Delta);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // Status 0 stands for no answer at all. HttpClient reports its own timeout as
            // TaskCanceledException, which is why that type maps to "timeout".
            return (0, e is TaskCanceledException ? "timeout" : "unreachable", null);
        }
    }

    /// <summary>Reads an answer as a stream, keeping only its size and whether it carries a continuation.</summary>
    private static async Task<(long Bytes, bool HasNext, int Status)> ReadAnswerSizeAsync(HttpClient http, string path, byte[] body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/')) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        try
        {
            // Headers first: the body is read as it comes and dropped, so a huge answer does not fill this process.
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
            await using var stream = await response.Content.ReadAsStreamAsync();
            var buffer = new byte[64 * 1024];
            long total = 0;
            // Holds the end of the answer for the search below, which expects the continuation
            // within the last 4,096 bytes or so. Memory stays bounded however long the answer is.
            var tail = "";
            int n;
            while ((n = await stream.ReadAsync(buffer)) > 0)
            {
                total += n;
                // Takes at most the last 4,096 bytes of this read: a full buffer of 65,536 starts
                // at 61,440, a read of 100 starts at 0. ASCII decoding gives one character per
                // byte, so lengths stay comparable.
                var chunk = Encoding.ASCII.GetString(buffer, Math.Max(0, n - 4096), Math.Min(n, 4096));
                // Short reads are appended, so a marker split across two reads is still found.
                // Past 8,192 characters the text is cut back to its last 4,096: 6,000 kept plus
                // 4,096 new becomes 4,096.
                tail = tail.Length + chunk.Length > 8192 ? (tail + chunk)[^4096..] : tail + chunk;
            }

            return (total, tail.Contains("\"next\":\"", StringComparison.Ordinal), (int)response.StatusCode);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // A body that breaks off midway loses its partial size as well and counts as no
            // answer.
            return (0, false, 0);
        }
    }

    /// <summary>
    /// Raises target to value unless it is already as high, without a lock. If another task gets in
    /// between, the exchange fails and returns what that task wrote, and the comparison is
    /// repeated: going from 5 to 9 while another writes 7 retries against 7 and succeeds; had it
    /// written 12, the loop would end.
    /// </summary>
    private static void InterlockedMax(ref long target, long value)
    {
        var current = Volatile.Read(ref target);
        while (value > current)
        {
            var seen = Interlocked.CompareExchange(ref target, value, current);
            if (seen == current)
            {
                return;
            }

            current = seen;
        }
    }

    /// <summary>Outcomes of the idle flood's connections.</summary>
    private sealed class FloodCounters
    {
        /// <summary>
        /// Plain fields, not properties, because Interlocked needs a reference to the storage
        /// itself.
        /// </summary>
        public int Accepted;
        public int Refused;
        public int ClosedIdle;
        public int Failed;
        /// <summary>
        /// Connections held open now; _peakOpen is the highest value this has reached.
        /// </summary>
        private int _open;
        private int _peakOpen;

        public int PeakOpen => Volatile.Read(ref _peakOpen);

        /// <summary>
        /// Call once per answered connection and pair it with Closed. The peak is raised only if no
        /// other task changed it since it was read; otherwise it is read again, so a lower count
        /// cannot overwrite a higher one.
        /// </summary>
        public void Opened()
        {
            var open = Interlocked.Increment(ref _open);
            var peak = Volatile.Read(ref _peakOpen);
            while (open > peak && Interlocked.CompareExchange(ref _peakOpen, open, peak) != peak)
            {
                peak = Volatile.Read(ref _peakOpen);
            }
        }

        public void Closed() => Interlocked.Decrement(ref _open);
    }
}
