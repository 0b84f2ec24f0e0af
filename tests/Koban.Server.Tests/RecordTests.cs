/*
 * Exercises record writes, reads and queries of the service over real HTTP. Each test starts its
 * own ServiceHarness on an empty throw-away database, obtains credentials from it, then drives it
 * through the typed client; bodies that must reach the service exactly as written go through
 * SendJsonAsync. Tests fed by StoreKinds.All repeat the same assertions for each store it lists,
 * so the stores have to agree on ordering, limits and error codes, while the tests of bad input
 * run on SQLite alone. Fields builds the field maps and Scores reduces query results to plain
 * numbers that can be compared in order.
 */
using System.Net;
using Koban.Contracts;
using Koban.Online.Http;
using Koban.Server.Tests.Support;

namespace Koban.Server.Tests;

public sealed class RecordTests
{
    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Only_the_owner_may_update_a_record_user_or_installation(string store)
    {
        // No test shares state with another: the database and the server live only as long as this
        // harness.
        await using var h = await ServiceHarness.StartAsync(store);
        var user = BackendCredentials.ForSession((await h.Client.SignUpAsync("owner", "password1")).Value.SessionToken);
        var other = BackendCredentials.ForSession((await h.Client.SignUpAsync("other", "password1")).Value.SessionToken);
        var install = BackendCredentials.ForInstallation((await h.Client.RegisterInstallationAsync()).Value);
        var otherInstall = BackendCredentials.ForInstallation((await h.Client.RegisterInstallationAsync()).Value);

        // Pairs both kinds of credentials in both directions, so a session cannot write to an
        // installation's record, nor an installation to a session's, any more than two callers of
        // the same kind can.
        foreach (var (owner, intruder) in new[] { (user, other), (install, otherInstall), (user, install), (install, user) })
        {
            var created = await h.Client.SaveRecordAsync(owner, "HiScore", Fields(("name", "a"), ("score", 1.0)));
            var id = created.Value.ObjectId;

            // The intruder goes first. Had its write slipped through, the owner's update would
            // hide the 999 but not the missing refusal, which is why the error code is asserted as
            // well as the values.
            var refused = await h.Client.SaveRecordAsync(intruder, "HiScore", Fields(("score", 999.0)), id);
            var updated = await h.Client.SaveRecordAsync(owner, "HiScore", Fields(("score", 2.0)), id);

            Assert.Equal(ErrorCodes.NotAllowed, refused.Error?.Code);
            Assert.Equal(2.0, updated.Value.Fields["score"].AsNumber);
            // The update sent only the score, so a surviving name proves that an update merges
            // into the stored fields and does not replace the whole set.
            Assert.Equal("a", updated.Value.Fields["name"].AsString);
            // Reading takes no credentials; ownership restricts writes only. The second read also
            // shows that the update was stored and not merely echoed in the answer.
            var read = await h.Client.GetRecordAsync("HiScore", id);
            Assert.Equal(2.0, read.Value.Fields["score"].AsNumber);
            Assert.Equal(id, read.Value.Fields["objectId"].AsString);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Writes_need_credentials_and_updates_need_an_existing_record(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store);
        var install = BackendCredentials.ForInstallation((await h.Client.RegisterInstallationAsync()).Value);
        // Pairs an installation id that really is registered with a secret that was not issued for
        // it, so the refusal must come from checking the secret and not from an unknown id.
        var forged = BackendCredentials.ForInstallation((await h.Client.RegisterInstallationAsync()).Value.InstallationId, "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA");

        // Sent raw because no Authorization header may be present at all, and the HTTP status can
        // be checked along with it.
        using var anonymous = await h.SendJsonAsync(HttpMethod.Post, ApiRoutes.Records("TestClass"), """{"fields":{"message":"x"}}""");
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        Assert.Equal(ErrorCodes.NotAuthenticated, (await h.Client.SaveRecordAsync(forged, "TestClass", Fields(("message", "x")))).Error?.Code);
        // This id is well formed but belongs to no record, so the answer is NotFound. An id that
        // breaks the format rules would give InvalidInput before any lookup, and an update with an
        // unknown id must not create a record.
        Assert.Equal(ErrorCodes.NotFound, (await h.Client.SaveRecordAsync(install, "TestClass", Fields(("message", "x")), "0123456789abcdef")).Error?.Code);
        Assert.Equal(ErrorCodes.NotFound, (await h.Client.GetRecordAsync("TestClass", "0123456789abcdef")).Error?.Code);

        var saved = await h.Client.SaveRecordAsync(install, "TestClass", Fields(("message", "Hello, Zorbel!")));
        Assert.Equal("Hello, Zorbel!", saved.Value.Fields["message"].AsString);
        // The id exists, but under TestClass. A record is found only by class and id together, so
        // asking for it under HiScore gives NotFound.
        Assert.Equal(ErrorCodes.NotFound, (await h.Client.GetRecordAsync("HiScore", saved.Value.ObjectId)).Error?.Code);
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Queries_filter_by_equality_order_both_ways_and_limit(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store);
        var owner = BackendCredentials.ForInstallation((await h.Client.RegisterInstallationAsync()).Value);
        // Unsorted on purpose, with a negative number and the close pair 12 and 12.25, so that
        // sorting as text or rounding to whole numbers would show up in the results.
        double[] scores = [5, -2.5, 40, 12, 7, 12.25];
        foreach (var (score, i) in scores.Select((s, i) => (s, i)))
        {
            // The name follows the index, not the score: 5, 40 and 7 sit at indexes 0, 2 and 4 and
            // become "even"; -2.5, 12 and 12.25 become "odd".
            await h.Client.SaveRecordAsync(owner, "HiScore", Fields(("name", i % 2 == 0 ? "even" : "odd"), ("score", score)));
        }

        // Has no score, so it must be left out when ordering by score, yet it still counts in a
        // query without an order.
        await h.Client.SaveRecordAsync(owner, "HiScore", Fields(("name", "no score")));
        // Matches the "even" filter and would top the descending list, so any query that ignored
        // the class would return it and fail.
        await h.Client.SaveRecordAsync(owner, "Other", Fields(("name", "even"), ("score", 1000.0)));

        var ascending = await h.Client.QueryRecordsAsync("HiScore", orderBy: "score", limit: 30);
        var descending = await h.Client.QueryRecordsAsync("HiScore", orderBy: "score", descending: true, limit: 3);
        var even = await h.Client.QueryRecordsAsync("HiScore", Fields(("name", "even")));
        var exact = await h.Client.QueryRecordsAsync("HiScore", Fields(("score", 12.0)));
        // The objectId is not among the saved fields, yet a filter may name it like one. The id is
        // taken from the 40 record, so exactly that record has to come back.
        var byId = await h.Client.QueryRecordsAsync("HiScore", Fields(("objectId", even.Value.Single(r => r.Fields["score"].AsNumber == 40).ObjectId)));

        // Six values although the limit is 30: the record without a score is missing, and -2.5
        // comes first as numeric order demands.
        Assert.Equal([-2.5, 5, 7, 12, 12.25, 40], Scores(ascending.Value));
        Assert.Equal([40, 12.25, 12], Scores(descending.Value));
        // Sorted here because the query asked for no order, so the test relies on the set of
        // results and not on their sequence.
        Assert.Equal([5, 7, 40], Scores(even.Value).Order());
        Assert.Equal([12], Scores(exact.Value));
        Assert.Equal(40, byId.Value.Single().Fields["score"].AsNumber);
        // Six records with a score plus the one without make 7; the record of class Other is not
        // counted. 1000 is also the highest limit accepted, since 1001 is refused as bad input.
        Assert.Equal(7, (await h.Client.QueryRecordsAsync("HiScore", limit: 1000)).Value.Count);
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Mixed_value_types_sort_numbers_before_strings(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store);
        var owner = BackendCredentials.ForInstallation((await h.Client.RegisterInstallationAsync()).Value);
        // Strings and doubles convert implicitly to FieldValue, so one field holds both kinds.
        // They are saved in mixed order so that insertion order cannot pass for sorting.
        foreach (var value in new FieldValue[] { "b", 3.0, "a", 1.0, "B" })
        {
            await h.Client.SaveRecordAsync(owner, "Mixed", Fields(("v", value)));
        }

        var up = await h.Client.QueryRecordsAsync("Mixed", orderBy: "v");
        var down = await h.Client.QueryRecordsAsync("Mixed", orderBy: "v", descending: true);

        // Strings compare by character code, not by language rules, so "B" comes before "a". Both
        // stores have to agree on this whatever collation their database uses.
        Assert.Equal(["1", "3", "B", "a", "b"], up.Value.Select(r => r.Fields["v"].ToString()));
        // Descending reverses the order within each kind but not the kinds themselves: numbers
        // still lead, as 3 then 1, followed by b, a, B.
        Assert.Equal(["3", "1", "b", "a", "B"], down.Value.Select(r => r.Fields["v"].ToString()));
        // The limit has to cut after the full ordering, so two rows leave just the numbers;
        // cutting first could let a string in.
        Assert.Equal(["3", "1"], (await h.Client.QueryRecordsAsync("Mixed", orderBy: "v", descending: true, limit: 2)).Value.Select(r => r.Fields["v"].ToString()));
    }

    /// <summary>
    /// Each case breaks one rule: a class name starting with a digit, a limit below 1 or above
    /// 1000, an order or filter name containing a space, and ordering by objectId, which is allowed
    /// as a filter but not as an order.
    /// </summary>
    [SkippableTheory]
    [InlineData("/v1/classes/1Bad/query", """{"limit":10}""")]
    [InlineData("/v1/classes/HiScore/query", """{"limit":0}""")]
    [InlineData("/v1/classes/HiScore/query", """{"limit":1001}""")]
    [InlineData("/v1/classes/HiScore/query", """{"orderBy":"score desc"}""")]
    [InlineData("/v1/classes/HiScore/query", """{"where":{"na me":"x"}}""")]
    [InlineData("/v1/classes/HiScore/query", """{"orderBy":"objectId"}""")]
    public async Task Bad_queries_are_invalid_input(string path, string body)
    {
        await using var h = await ServiceHarness.StartAsync(StoreKinds.Sqlite);
        using var response = await h.SendJsonAsync(HttpMethod.Post, path, body);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(ErrorCodes.InvalidInput, (await ServiceHarness.ReadErrorAsync(response)).Code);
    }

    /// <summary>
    /// Two kinds of refusal, both with status 400. InvalidInput is for a body that can be read but
    /// breaks a rule, such as no fields, a reserved or badly formed name, or a NUL character.
    /// MalformedBody is for a value that cannot become a number or a string at all: a lone
    /// surrogate, a boolean, an object, an array, null, or 1e400, which lies beyond the range of a
    /// double.
    /// </summary>
    [SkippableTheory]
    [InlineData("""{"fields":{}}""", ErrorCodes.InvalidInput)]
    [InlineData("""{"fields":{"objectId":"x"}}""", ErrorCodes.InvalidInput)]
    [InlineData("""{"fields":{"bad-name":"x"}}""", ErrorCodes.InvalidInput)]
    [InlineData("""{"fields":{"nul":"a\u0000b"}}""", ErrorCodes.InvalidInput)]
    [InlineData("""{"fields":{"half":"\ud800"}}""", ErrorCodes.MalformedBody)]
    [InlineData("""{"fields":{"flag":true}}""", ErrorCodes.MalformedBody)]
    [InlineData("""{"fields":{"obj":{"a":1}}}""", ErrorCodes.MalformedBody)]
    [InlineData("""{"fields":{"list":[1,2]}}""", ErrorCodes.MalformedBody)]
    [InlineData("""{"fields":{"nothing":null}}""", ErrorCodes.MalformedBody)]
    [InlineData("""{"fields":{"huge":1e400}}""", ErrorCodes.MalformedBody)]
    public async Task Bad_record_writes_are_refused(string body, string code)
    {
        await using var h = await ServiceHarness.StartAsync(StoreKinds.Sqlite);
        var install = (await h.Client.RegisterInstallationAsync()).Value;
        // The credentials are valid, so the refusal can only be caused by the body.
        using var response = await h.SendJsonAsync(HttpMethod.Post, ApiRoutes.Records("HiScore"), body, $"Installation {install.InstallationId}:{install.Secret}");
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(code, (await ServiceHarness.ReadErrorAsync(response)).Code);
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Record_sizes_are_bounded(string store)
    {
        // A clock moved by hand makes the check of UpdatedAt exact, with no waiting and no
        // dependence on timer resolution.
        var clock = new ManualClock(DateTimeOffset.FromUnixTimeSeconds(1_800_000_000));
        await using var h = await ServiceHarness.StartAsync(store, o => o.TimeProvider = clock);
        var install = (await h.Client.RegisterInstallationAsync()).Value;
        var owner = BackendCredentials.ForInstallation(install);
        // Fields f0 to f63, which is exactly the 64 that a record may hold.
        var many = Enumerable.Range(0, 64).ToDictionary(i => "f" + i, i => (FieldValue)(double)i);
        var created = await h.Client.SaveRecordAsync(owner, "Wide", many);
        Assert.True(created.IsSuccess);
        // Without this step a refused write that still touched the record could leave the same
        // time, and the comparison of UpdatedAt below would prove nothing.
        clock.Advance(TimeSpan.FromMinutes(1));

        // A PUT past the cap is the documented 400 on either database, and it changes nothing, not even the time.
        using (var past = await h.SendJsonAsync(HttpMethod.Put, ApiRoutes.Record("Wide", created.Value.ObjectId), """{"fields":{"extra":1}}""", $"Installation {install.InstallationId}:{install.Secret}"))
        {
            Assert.Equal(HttpStatusCode.BadRequest, past.StatusCode);
            Assert.Equal(ErrorCodes.InvalidInput, (await ServiceHarness.ReadErrorAsync(past)).Code);
        }

        var after = (await h.Client.GetRecordAsync("Wide", created.Value.ObjectId)).Value;
        // The answer lists objectId among the fields, so one is subtracted to count only what was
        // saved.
        Assert.Equal(64, after.Fields.Count - 1);
        Assert.Equal(created.Value.UpdatedAt, after.UpdatedAt);
        // A full record can still be updated: f0 exists already, so the merged total stays at 64.
        // The cap applies to the result, not to the fields sent plus those stored.
        Assert.True((await h.Client.SaveRecordAsync(owner, "Wide", Fields(("f0", 7.0)), created.Value.ObjectId)).IsSuccess);
        Assert.True((await h.Client.SaveRecordAsync(owner, "Long", Fields(("s", new string('x', 512))))).IsSuccess);
        // 512 characters are the longest string accepted; 513 is the first length refused.
        Assert.Equal(ErrorCodes.InvalidInput, (await h.Client.SaveRecordAsync(owner, "Long", Fields(("s", new string('x', 513))))).Error?.Code);
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Records_of_a_database_from_before_the_field_document_are_carried_over(string store)
    {
        const string id = "0123456789abcdef0123456789abcdef";
        // Creates the older layout, with one row per field, before the service first opens the
        // database, so its start has to convert the data. In these rows kind 1 keeps its value in
        // str_value and kind 0 in num_value.
        await using var h = await ServiceHarness.StartAsync(store, sqlBeforeStart: $"""
            CREATE TABLE records (id TEXT PRIMARY KEY, class_name TEXT NOT NULL, owner TEXT NOT NULL, created_at BIGINT NOT NULL, updated_at BIGINT NOT NULL);
            CREATE TABLE record_fields (record_id TEXT NOT NULL, class_name TEXT NOT NULL, name TEXT NOT NULL, kind INTEGER NOT NULL,
                num_value DOUBLE PRECISION NOT NULL, str_value TEXT NOT NULL, PRIMARY KEY (record_id, name));
            INSERT INTO records VALUES ('{id}', 'HiScore', 'i:old', 1, 1);
            INSERT INTO record_fields VALUES ('{id}', 'HiScore', 'name', 1, 0, '名無し'), ('{id}', 'HiScore', 'score', 0, 5400.5, '');
            """);

        var old = await h.Client.GetRecordAsync("HiScore", id);
        // Looks for the record through a sorted query as well, since being readable by id does not
        // show that its score can be ordered.
        var top = await h.Client.QueryRecordsAsync("HiScore", orderBy: "score", descending: true, limit: 30);

        Assert.Equal("名無し", old.Value.Fields["name"].AsString);
        Assert.Equal(5400.5, old.Value.Fields["score"].AsNumber);
        Assert.Equal(id, top.Value.Single().ObjectId);
        // The owner must be carried over too: an installation registered just now is not 'i:old'
        // and is refused.
        Assert.Equal(ErrorCodes.NotAllowed, (await h.Client.SaveRecordAsync(BackendCredentials.ForInstallation((await h.Client.RegisterInstallationAsync()).Value), "HiScore", Fields(("score", 1.0)), id)).Error?.Code);
    }

    /// <summary>
    /// Internal and not private because SecurityTests imports it with a static using. A name given
    /// twice throws in ToDictionary.
    /// </summary>
    internal static Dictionary<string, FieldValue> Fields(params (string Name, FieldValue Value)[] fields) =>
        fields.ToDictionary(f => f.Name, f => f.Value);

    /// <summary>
    /// Keeps the order of the records, which the ordering assertions depend on, and needs a score
    /// in each one.
    /// </summary>
    private static double[] Scores(IEnumerable<RecordInfo> records) => records.Select(r => r.Fields["score"].AsNumber).ToArray();
}
