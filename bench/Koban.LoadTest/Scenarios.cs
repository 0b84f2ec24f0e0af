/*
 * Drives load at the service and judges each measured run against its goal in the shared report.
 * Most scenarios open their own client, prepare the accounts or records they need, run a request
 * delegate through a closed loop, and pass the resulting log on with a verdict; the top-30 queries
 * add an open loop at a fixed rate. Seeding goes straight to the storage and must come before the
 * scenarios that query HiScore. The user names made here carry a tag drawn once per instance, so
 * repeated runs against the same database do not collide.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using Koban.Contracts;
using Koban.Online.Http;
using Koban.Server.Storage;

namespace Koban.LoadTest;

/// <summary>The throughput scenarios: seeding, top-30 queries, score saves, sign-ups and log-ins.</summary>
internal sealed partial class Scenarios(Target target, LoadOptions options, Report report)
{
    private const string Password = "load-test-password";
    /// <summary>
    /// Serves twice: as the throughput goal of the closed loop and as the rate offered by the open
    /// loop.
    /// </summary>
    private const int TopRate = 5000;
    /// <summary>
    /// Six random hex digits that go into each user name signed up here; without them a kept
    /// database would answer a second run with names already taken.
    /// </summary>
    private readonly string _run = Guid.NewGuid().ToString("N")[..6];

    public async Task SeedAsync()
    {
        // The store belongs to the service started in this process. When a child process takes the
        // HTTP load, it is started on the same database, so records inserted here are visible to
        // it.
        if (target.Store is null)
        {
            report.Note("seed skipped: the service runs elsewhere (--url), so its storage is not reachable from here");
            return;
        }

        using (var client = NewClient())
        {
            // A kept database seeded by an earlier run holds the last seed record already.
            var last = await client.QueryRecordsAsync("HiScore", new Dictionary<string, FieldValue> { ["name"] = SeedName(options.Records - 1) }, limit: 1);
            // Looking for the last name is enough because records are generated in ascending
            // order: with 1,000 records the probe is seed999. A larger earlier seeding matches
            // too, as its names include this one.
            if (last.IsSuccess && last.Value.Count == 1)
            {
                report.Note($"seed skipped: the kept database already holds the {options.Records:N0} seed records");
                return;
            }
        }

        var started = Stopwatch.StartNew();
        // SeedRecords is lazy, so the records are generated while the store consumes them and the
        // reported time includes that work.
        await target.Store.BulkInsertRecordsAsync(SeedRecords(options.Records));
        report.Note($"seeded {options.Records:N0} HiScore records (2 fields each) through the storage layer in {started.Elapsed.TotalSeconds:F1} s");
    }

    public async Task TopQueriesAsync()
    {
        using var client = NewClient();
        var check = await client.QueryRecordsAsync("HiScore", orderBy: "score", descending: true, limit: 30);
        // Only a note, not a verdict: it shows the row count and best score, "none" for an empty
        // class, or the error code when the query failed.
        report.Note($"top-30 check through the client: {(check.IsSuccess ? check.Value.Count + " rows, best score " + (check.Value.Count > 0 ? check.Value[0].Fields["score"] : "none") : check.Error!.Code)}");

        // Driven with bare HTTP so the figure is the service's, not the cost of parsing answers in this process.
        using var http = new HttpClient { BaseAddress = target.BaseAddress };
        var path = ApiRoutes.Query("HiScore").TrimStart('/');
        byte[][] bodies = [Encoding.UTF8.GetBytes("""{"orderBy":"score","descending":true,"limit":30}"""), Encoding.UTF8.GetBytes("""{"orderBy":"score","limit":30}""")];
        // Even and odd request numbers alternate between the descending and the ascending query. A
        // success must also carry more than 1,000 bytes, so a nearly empty page is not taken for a
        // full one; it is logged as HTTP200, which is not "ok".
        async Task<ErrorBody?> QueryAsync(int i)
        {
            using var content = new ByteArrayContent(bodies[i % 2]);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var response = await http.PostAsync(path, content);
            var bytes = await response.Content.ReadAsByteArrayAsync();
            return response.IsSuccessStatusCode && bytes.Length > 1000 ? null : new ErrorBody("HTTP" + (int)response.StatusCode, "");
        }

        // Warm-up, not reported: the JIT's later tiers and the database's caches settle first.
        await ClosedLoop.RunAsync("warm-up", options.Clients, TimeSpan.FromSeconds(3), int.MaxValue, (_, i) => QueryAsync(i));
        var saturated = await ClosedLoop.RunAsync("top-30 query, closed loop", options.Clients, options.Duration, int.MaxValue, (_, i) => QueryAsync(i));
        report.Add(saturated, saturated.RequestsPerSecond >= TopRate && saturated.Count("ok") == saturated.Total, $"goal >= {TopRate} req/s (latency here is {options.Clients} clients queueing at saturation)");

        // The latency goal holds at the goal's rate: requests sent at 5,000 a second whatever the answers do.
        var paced = await OpenLoop.RunAsync($"top-30 query, {TopRate}/s offered", TopRate, options.Duration, 512, QueryAsync);
        // The rate may fall 3% short of the offer: 0.97 * 5000 = 4850 requests a second still
        // pass, provided that no request failed and p99 holds.
        report.Add(paced, paced.Count("ok") == paced.Total && paced.RequestsPerSecond >= 0.97 * TopRate && paced.Percentile(0.99) <= 20,
            $"goal p99 <= 20 ms at {TopRate} req/s");
    }

    /// <summary>Baselines: the HTTP path alone (health) and the storage call alone (no HTTP, no JSON).</summary>
    public async Task BaselinesAsync()
    {
        using var client = NewClient();
        var health = await ClosedLoop.RunAsync("baseline: GET /health", options.Clients, options.Duration, int.MaxValue, async (_, _) =>
            (await client.GetHealthAsync()).Error);
        report.Add(health, true, "reference only");
        if (target.Store is { } store)
        {
            // The same query as the descending top 30 over HTTP, so the gap between the two
            // figures is the cost of HTTP and JSON.
            var filter = new RecordFilter("HiScore", [], "score", true, 30);
            var direct = await ClosedLoop.RunAsync("baseline: storage top-30 query", options.Clients, options.Duration, int.MaxValue, async (_, _) =>
            {
                await store.QueryRecordsAsync(filter);
                return null;
            });
            report.Add(direct, true, "reference only");
        }
    }

    public async Task ScoreSavesAsync()
    {
        using var client = NewClient();
        // Each client gets its own installation and one record before the clock starts, so the
        // measured saves never have two clients updating the same record.
        var owners = await Task.WhenAll(Enumerable.Range(0, options.Clients).Select(async _ =>
        {
            var owner = BackendCredentials.ForInstallation((await client.RegisterInstallationAsync()).Value);
            var record = await client.SaveRecordAsync(owner, "HiScore", Fields("name", "saver", 0));
            return (owner, id: record.Value.ObjectId);
        }));
        // Passing the record's id makes this an update instead of an insert, and the score varies
        // with i.
        var log = await ClosedLoop.RunAsync("score save (update own record)", options.Clients, options.Duration, int.MaxValue, async (c, i) =>
            (await client.SaveRecordAsync(owners[c].owner, "HiScore", Fields("name", "saver", i + 1), owners[c].id)).Error);
        report.Add(log, log.RequestsPerSecond >= 2000, "goal >= 2000 req/s");
    }

    public async Task SignUpsAsync()
    {
        using var client = NewClient();
        // Twice as many clients as processors, which is more than the hash slots, so some refusals
        // are expected. The pair of c and i keeps the names distinct.
        var log = await ClosedLoop.RunAsync("sign-up (distinct names)", 2 * Environment.ProcessorCount, options.Duration, 10_000, async (c, i) =>
            (await client.SignUpAsync($"su{_run}_{c}_{i}", Password)).Error);
        // Successes and overload refusals must add up to the total: 900 and 100 of 1,000 pass,
        // while 899 and 100 reveal one other error and fail.
        report.Add(log, log.Count("ok") > 0 && log.Total == log.Count("ok") + log.Count(ErrorCodes.Overloaded), "no errors but 429 when every hash slot is busy");
    }

    public async Task LogInsAsync()
    {
        using var client = NewClient();
        var clients = Environment.ProcessorCount;
        var names = Enumerable.Range(0, clients).Select(c => $"li{_run}_{c}").ToArray();
        // The accounts must exist before the measured log-ins, one for each client, so that
        // names[c] is valid for each c.
        await Task.WhenAll(names.Select(n => client.SignUpAsync(n, Password)));
        // The hash's own limit: as many bare hashes at once as the service has slots, no HTTP, no database.
        using var hasher = new Koban.Server.Security.PasswordHasher(new Koban.Server.ServerOptions());
        // Its rate is the divisor of the percentage in the log-in verdict, so it has to run first
        // and with the same number of clients.
        var bare = await ClosedLoop.RunAsync($"baseline: password hash alone ({clients} at once)", clients, TimeSpan.FromSeconds(Math.Min(5, options.Duration.TotalSeconds)), 10_000, async (_, _) =>
        {
            await hasher.HashAsync(Password, CancellationToken.None);
            return null;
        });
        report.Add(bare, true, "reference only");
        var log = await ClosedLoop.RunAsync($"log-in ({clients} clients = hash slots)", clients, options.Duration, 10_000, async (c, _) =>
            (await client.LogInAsync(names[c], Password)).Error);
        // The percentage is information only: 45 log-ins a second against 50 bare hashes shows
        // 90%. The verdict rests on errors and p99.
        report.Add(log, log.Count("ok") == log.Total && log.Percentile(0.99) <= 300,
            $"goal p99 <= 300 ms at the hash's own limit ({100 * log.RequestsPerSecond / bare.RequestsPerSecond:F0}% of the bare hash rate)");
    }

    public async Task SignUpRaceAsync()
    {
        using var client = NewClient();
        var name = "race" + _run;
        // Holds the attempts back until they can start together. With asynchronous continuations
        // SetResult only queues them; otherwise it could run them one after another on this
        // thread, which would soften the race.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // ToList matters: Select is lazy, and without it the attempts would not be started until
        // after the gate had opened.
        var attempts = Enumerable.Range(0, 100).Select(async _ =>
        {
            await gate.Task;
            return await client.SignUpAsync(name, Password);
        }).ToList();
        gate.SetResult();
        var results = await Task.WhenAll(attempts);
        var created = results.Count(r => r.IsSuccess);
        var taken = results.Count(r => r.Error?.Code == ErrorCodes.UserNameTaken);
        // The remainder, so that the three groups add up to 100; the expected outcome is 1
        // created, 99 taken and 0 other.
        var other = results.Where(r => !r.IsSuccess && r.Error!.Code != ErrorCodes.UserNameTaken).Select(r => r.Error!.Code).ToList();
        // Shows that the one account created is usable with the password, not merely that the name
        // was reserved.
        var login = await client.LogInAsync(name, Password);
        report.Check($"100 concurrent sign-ups of one name: {created} created, {taken} E409001, {other.Count} other [{string.Join(",", other.Distinct())}]; log-in {(login.IsSuccess ? "ok" : login.Error!.Code)}",
            created == 1 && taken == 99 && login.IsSuccess);
    }

    private BackendHttpClient NewClient() => new(target.BaseAddress, TimeSpan.FromSeconds(30));

    private static Dictionary<string, FieldValue> Fields(string nameKey, string name, double score) =>
        new() { [nameKey] = name, ["score"] = score };

    /// <summary>
    /// The seeding, its probe and the query shapes all build names here, so they agree whatever the
    /// machine's culture.
    /// </summary>
    private static string SeedName(int i) => "seed" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Yields records one at a time, so a large count need not be held in memory by this method.
    /// Ids are new on each run, and all records share one creation and update time.
    /// </summary>
    private static IEnumerable<StoredRecord> SeedRecords(int count)
    {
        // The fixed seed repeats the same sequence of scores from run to run, which keeps results
        // comparable. Scores lie between 0 and 9,999,999, so the shape that filters on a score of
        // -1 finds no seed record.
        var random = new Random(12345);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        for (var i = 0; i < count; i++)
        {
            var fields = new Dictionary<string, FieldValue>(2)
            {
                ["name"] = SeedName(i),
                ["score"] = (double)random.Next(0, 10_000_000),
            };
            yield return new StoredRecord(Koban.Server.Security.Secrets.NewId(), "HiScore", "i:seed", fields, now, now);
        }
    }
}
