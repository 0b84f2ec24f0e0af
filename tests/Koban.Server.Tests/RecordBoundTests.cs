/*
 * Checks the limits on stored records and query answers, and that accepted query shapes can be
 * served from an index. The limit tests lower a bound through the server options, fill the store
 * over HTTP and follow the answers, including continuation cursors, to the end. The index tests
 * send no query to the service: they take the SQL from SqlStore.BuildQuery and read the database's
 * own plan for it. ShapeSamples feeds both the list of theory cases and the filters they look up.
 */
using System.Net;
using System.Text.Json;
using Koban.Contracts;
using Koban.Online.Http;
using Koban.Server.Storage;
using Koban.Server.Tests.Support;
using static Koban.Server.Tests.RecordTests;

namespace Koban.Server.Tests;

/// <summary>What one owner may store, what one query may send back, and which query shapes the service takes.</summary>
public sealed class RecordBoundTests
{
    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task An_owner_holds_at_most_the_bound_of_records_even_when_creating_in_parallel(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store, o => o.MaxRecordsPerOwner = 5);
        var owner = BackendCredentials.ForInstallation((await h.Client.RegisterInstallationAsync()).Value);
        var other = BackendCredentials.ForInstallation((await h.Client.RegisterInstallationAsync()).Value);

        // Twenty creations at once against a bound of 5. A count read before the insert, without
        // anything to serialise the two, could let more than five through.
        var attempts = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => h.Client.SaveRecordAsync(owner, "HiScore", Fields(("score", (double)i)))));
        Assert.Equal(5, attempts.Count(a => a.IsSuccess));
        // The captured log is the failure message, so an unexpected error code from a race comes
        // with its server-side cause.
        Assert.True(attempts.Where(a => !a.IsSuccess).All(a => a.Error!.Code == ErrorCodes.RecordQuotaReached), h.Logs.AllText);
        Assert.Equal(5, (await h.Client.QueryRecordsAsync("HiScore", limit: 1000)).Value.Count);

        // Updates of held records go on; another owner has a bound of its own; the count outlives a restart.
        var held = attempts.First(a => a.IsSuccess).Value;
        Assert.True((await h.Client.SaveRecordAsync(owner, "HiScore", Fields(("score", 99.0)), held.ObjectId)).IsSuccess);
        Assert.True((await h.Client.SaveRecordAsync(other, "HiScore", Fields(("score", 1.0)))).IsSuccess);
        await h.RestartAsync();
        // A different class is used on purpose: the bound covers an owner's records over all
        // classes, not per class.
        Assert.Equal(ErrorCodes.RecordQuotaReached, (await h.Client.SaveRecordAsync(owner, "TestClass", Fields(("message", "x")))).Error?.Code);
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Records_of_a_database_from_before_the_bound_count_against_it(string store)
    {
        // The tables and two records exist before the service first starts, so its start-up must
        // take them into the count. With a bound of 2, owner i:old is already full.
        await using var h = await ServiceHarness.StartAsync(store, o => o.MaxRecordsPerOwner = 2, sqlBeforeStart: """
            CREATE TABLE records (id TEXT PRIMARY KEY, class_name TEXT NOT NULL, owner TEXT NOT NULL, created_at BIGINT NOT NULL, updated_at BIGINT NOT NULL, fields TEXT NULL);
            CREATE TABLE installations (id TEXT PRIMARY KEY, secret_hash TEXT NOT NULL, created_at BIGINT NOT NULL);
            INSERT INTO records VALUES ('a1', 'HiScore', 'i:old', 1, 1, '{"score":1}'), ('a2', 'HiScore', 'i:old', 1, 1, '{"score":2}');
            """);
        var fresh = await h.Client.RegisterInstallationAsync();
        // The seeded records belong to installation "old", for which no secret is known.
        // Registering a new installation and renaming its row gives that id a secret the test can
        // log in with.
        await h.ExecuteAsync($"UPDATE installations SET id = 'old' WHERE id = '{fresh.Value.InstallationId}'");
        var old = BackendCredentials.ForInstallation(fresh.Value with { InstallationId = "old" });

        Assert.Equal(ErrorCodes.RecordQuotaReached, (await h.Client.SaveRecordAsync(old, "HiScore", Fields(("score", 3.0)))).Error?.Code);
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Large_records_are_stored_unescaped_and_a_query_answer_ends_at_the_byte_bound_with_a_continuation(string store)
    {
        const int budget = 256 * 1024;
        // Twelve records of at least 63 * 512 = 32,256 bytes make 387,072, more than the 262,144
        // allowed, so reading them all takes at least two answers.
        await using var h = await ServiceHarness.StartAsync(store, o => o.MaxQueryAnswerBytes = budget);
        var installation = (await h.Client.RegisterInstallationAsync()).Value;
        // Every field ends in a comma because the score is appended after the last one.
        var fields = string.Concat(Enumerable.Range(0, 63).Select(f => $"\"f{f}\":\"{new string('<', 512)}\","));
        for (var i = 0; i < 12; i++)
        {
            // Sent as a hostile client would, unescaped: 33 KB a record.
            using var created = await h.SendJsonAsync(HttpMethod.Post, ApiRoutes.Records("Big"), $"{{\"fields\":{{{fields}\"score\":{i}}}}}",
                $"Installation {installation.InstallationId}:{installation.Secret}");
            Assert.Equal(HttpStatusCode.Created, created.StatusCode);
        }

        // 63 strings of 512 '<': 32 KB as stored, where an escaped document would take 6 bytes per '<'.
        await using (var c = await h.OpenDatabaseAsync())
        {
            await using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT MAX(LENGTH(fields)) FROM records WHERE class_name = 'Big'";
            Assert.InRange(Convert.ToInt64(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture), 63 * 512, 63 * 530);
        }

        // The limit of 1000 is far above the twelve records, so only the byte bound can split an
        // answer. The where case matches nothing, as f1 holds 512 '<' and not one.
        foreach (var body in new[] { """{"limit":1000}""", """{"orderBy":"score","descending":true,"limit":1000}""", """{"where":{"f1":"<"},"limit":1000}""" })
        {
            var seen = new List<double>();
            string? after = null;
            // The cap stops a cursor that never ends. As each continued page must hold a record,
            // twenty pages would give at least twenty results and fail the counts below.
            for (var page = 0; page < 20; page++)
            {
                // Reopens the JSON object to add the cursor. TrimEnd removes all trailing braces,
                // so a sample must not end in a nested object; the where sample ends in its limit
                // for that reason.
                var query = after is null ? body : body.TrimEnd('}') + $",\"after\":\"{after}\"}}";
                using var response = await h.SendJsonAsync(HttpMethod.Post, ApiRoutes.Query("Big"), query);
                var bytes = await response.Content.ReadAsByteArrayAsync();
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                // Measured on the raw answer, so the JSON around the records and the cursor count
                // towards the bound too.
                Assert.True(bytes.Length <= budget, $"{bytes.Length} bytes in one answer");
                var result = JsonSerializer.Deserialize<RecordQueryResult>(bytes, WireJson.Options)!;
                seen.AddRange(result.Results.Select(r => r.Fields["score"].AsNumber));
                after = result.Next;
                if (after is null)
                {
                    break;
                }

                // A page that promises more must carry at least one record, otherwise a client
                // could follow cursors without getting further.
                Assert.NotEmpty(result.Results);
            }

            if (body.Contains("where", StringComparison.Ordinal))
            {
                Assert.Empty(seen);
                continue;
            }

            Assert.Equal(12, seen.Count);
            // Together with the count this shows that no record is repeated or skipped where one
            // page ends and the next begins.
            Assert.Equal(12, seen.Distinct().Count());
            if (body.Contains("descending", StringComparison.Ordinal))
            {
                // Scores 11 down to 0 across the joined pages: the order has to hold over page
                // boundaries, not just within a page.
                Assert.Equal(Enumerable.Range(0, 12).Reverse().Select(i => (double)i), seen);
            }
        }
    }

    /// <summary>
    /// The first two cases combine a filter with an order or with a second filter, without naming
    /// an objectId. The last two carry a cursor that cannot be read, one of them empty, which is
    /// refused and not taken as a first page.
    /// </summary>
    [SkippableTheory]
    [InlineData("""{"where":{"name":"a"},"orderBy":"score"}""")]
    [InlineData("""{"where":{"name":"a","score":1}}""")]
    [InlineData("""{"orderBy":"score","after":"not-a-cursor"}""")]
    [InlineData("""{"after":""}""")]
    public async Task Query_shapes_no_index_serves_are_invalid_input(string body)
    {
        await using var h = await ServiceHarness.StartAsync(StoreKinds.Sqlite);
        using var response = await h.SendJsonAsync(HttpMethod.Post, ApiRoutes.Query("HiScore"), body);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(ErrorCodes.InvalidInput, (await ServiceHarness.ReadErrorAsync(response)).Code);
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task A_where_on_objectId_takes_other_filters_and_an_order(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store);
        var owner = BackendCredentials.ForInstallation((await h.Client.RegisterInstallationAsync()).Value);
        var mine = (await h.Client.SaveRecordAsync(owner, "HiScore", Fields(("name", "me"), ("score", 5.0)))).Value;
        await h.Client.SaveRecordAsync(owner, "HiScore", Fields(("name", "me"), ("score", 6.0)));

        // Both records are named "me", so the single hit shows that the objectId decides and the
        // name only filters further.
        var hit = await h.Client.QueryRecordsAsync("HiScore", Fields(("objectId", mine.ObjectId), ("name", "me")), "score", descending: true);
        var miss = await h.Client.QueryRecordsAsync("HiScore", Fields(("objectId", mine.ObjectId), ("name", "you")));
        // The record has no rank field, and ordering by a field leaves out records that lack it,
        // even one named by its id.
        var noOrderField = await h.Client.QueryRecordsAsync("HiScore", Fields(("objectId", mine.ObjectId)), "rank");

        Assert.Equal(mine.ObjectId, hit.Value.Single().ObjectId);
        Assert.Empty(miss.Value);
        Assert.Empty(noOrderField.Value);
    }

    /// <summary>
    /// Pairs both stores with each key of ShapeSamples, ten cases in all. Only the key is passed
    /// and the test looks the filter up, so a case stays a pair of readable strings.
    /// </summary>
    public static TheoryData<string, string> ShapesOnStores()
    {
        var data = new TheoryData<string, string>();
        foreach (var store in new[] { StoreKinds.Sqlite, StoreKinds.Postgres })
        {
            foreach (var shape in ShapeSamples.Keys)
            {
                data.Add(store, shape);
            }
        }

        return data;
    }

    /// <summary>
    /// Each accepted shape, first page and continued page, runs on an index with no sort step: SQLite's plan has
    /// no full scan of a table and no temporary sort; PostgreSQL's, with sequential scans and sorts priced out,
    /// still has neither (so it has a plan without them).
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(ShapesOnStores))]
    public async Task Every_accepted_query_shape_is_served_from_an_index(string store, string shape)
    {
        await using var h = await ServiceHarness.StartAsync(store);
        // The values need not belong to a stored record, since the query is only planned. What
        // matters is that a cursor adds its continuation condition to the SQL.
        var cursor = new QueryCursor(FieldValueKind.Number, 5, "", "abc");
        foreach (var filter in new[] { ShapeSamples[shape], ShapeSamples[shape] with { After = cursor } })
        {
            var plan = await PlanAsync(h, store, filter);
            if (store == StoreKinds.Sqlite)
            {
                // "SCAN t" walks the inner select's rows, which the LIMIT bounds; any other SCAN walks a table or index.
                Assert.DoesNotContain("TEMP B-TREE", plan, StringComparison.Ordinal);
                Assert.All(plan.Split('\n'), line => Assert.False(line.Contains("SCAN ", StringComparison.Ordinal) && line.Trim() != "SCAN t", plan));
            }
            else
            {
                Assert.DoesNotContain("Seq Scan", plan, StringComparison.Ordinal);
                Assert.DoesNotContain("Sort", plan, StringComparison.Ordinal);
            }
        }
    }

    /// <summary>
    /// The query shapes whose plans are checked. An entry added here is tested on both stores, with
    /// and without a cursor.
    /// </summary>
    private static readonly Dictionary<string, RecordFilter> ShapeSamples = new()
    {
        ["top by score"] = new RecordFilter("HiScore", [], "score", true, 30),
        ["bottom by score"] = new RecordFilter("HiScore", [], "score", false, 30),
        ["by name"] = new RecordFilter("HiScore", [new("name", "someone")], null, false, 30),
        ["by objectId, filtered and ordered"] = new RecordFilter("HiScore", [new("objectId", "abc"), new("name", "x")], "score", false, 1),
        ["whole class"] = new RecordFilter("HiScore", [], null, false, 100),
    };

    /// <summary>
    /// Returns the database's plan for the filter's SQL, one plan row per line, without running the
    /// query itself.
    /// </summary>
    private static async Task<string> PlanAsync(ServiceHarness h, string store, RecordFilter filter)
    {
        await using var c = await h.OpenDatabaseAsync();
        if (store == StoreKinds.Postgres)
        {
            await using var off = c.CreateCommand();
            // These settings last for the session, so they must be made on the same connection
            // that runs the EXPLAIN. Bitmap scans are off as well because they do not return rows
            // in index order.
            off.CommandText = "SET enable_seqscan = off; SET enable_sort = off; SET enable_bitmapscan = off";
            await off.ExecuteNonQueryAsync();
        }

        await using var cmd = c.CreateCommand();
        // BuildQuery receives the command as well as returning the text, so the SQL has to run on
        // this same command.
        var sql = SqlStore.BuildQuery(filter, cmd);
        cmd.CommandText = (store == StoreKinds.Sqlite ? "EXPLAIN QUERY PLAN " : "EXPLAIN ") + sql;
        await using var reader = await cmd.ExecuteReaderAsync();
        var lines = new List<string>();
        while (await reader.ReadAsync())
        {
            // The readable step is the last column in both databases: SQLite puts ids before it,
            // PostgreSQL returns just the one.
            lines.Add(reader.GetValue(reader.FieldCount - 1).ToString()!);
        }

        return string.Join('\n', lines);
    }
}
