using Koban.Contracts;
using Koban.Engine.Testing;
using Koban.Online.Http;

namespace Koban.Online.Tests;

/// <summary>
/// A service that answers HTTP 200 with JSON of the wrong shape: every request still ends in exactly one callback,
/// with E900003, and nothing half-read becomes the current user.
/// </summary>
public sealed class WrongShapeAnswerTests
{
    private const string GoodInstallation = """{"installationId":"inst1","secret":"s3cret"}""";

    public static TheoryData<string, string> Answers => new()
    {
        { "signUp", "{}" },
        { "signUp", """{"user":{},"sessionToken":"x"}""" },
        { "logIn", """{"user":{"userId":"u1"},"sessionToken":"x"}""" },
        { "logIn", """{"user":{"userId":"u1","userName":"ann"}}""" },
        { "logIn", """{"user":{"userId":"u1","userName":"ann"},"sessionToken":"two words"}""" },
        { "find", "{}" },
        { "find", """{"results":[{"objectId":"a1","fields":{"score":1}}]}""" },
        { "find", """{"results":[null]}""" },
        { "find", """{"results":[{"objectId":"a1","className":"HiScore","fields":{"score":true}}]}""" },
        { "save", """{"objectId":"a1","fields":{"score":1}}""" },
        { "save", """{"className":"HiScore","fields":{}}""" },
        { "installation", "{}" },
        { "installation", """{"installationId":"a:b","secret":"s"}""" },
        { "installation", """{"installationId":"a","secret":"line\nbreak"}""" },
        { "ad", """{"adId":"x"}""" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task Every_request_ends_in_one_callback_with_a_bad_response_error(string operation, string body)
    {
        await using var peer = new FakePeer(line =>
            operation != "installation" && line.StartsWith("POST /v1/installations ", StringComparison.Ordinal)
                ? FakePeer.Json(201, GoodInstallation)
                : FakePeer.Json(200, body));
        using var host = new TestHost(rethrowErrors: true);
        using var http = new BackendHttpClient(peer.BaseAddress, TimeSpan.FromSeconds(5));
        using var backend = new BackendClient(host.World, http);
        host.Load("Empty", _ => { });

        var calls = new List<ErrorBody?>();
        switch (operation)
        {
            case "signUp":
                backend.SignUp(new BackendUser { UserName = "ann", Password = "password1" }, calls.Add);
                break;
            case "logIn":
                backend.LogIn("ann", "password1", calls.Add);
                break;
            case "find":
                backend.Find(new BackendQuery("HiScore"), (rows, e) =>
                {
                    Assert.Empty(rows);
                    calls.Add(e);
                });
                break;
            case "ad":
                backend.FetchAdvertisement("1234567", "default", (ad, e) =>
                {
                    Assert.Null(ad);
                    calls.Add(e);
                });
                break;
            default:
                var record = new BackendRecord("HiScore");
                record.Set("score", 1);
                backend.Save(record, calls.Add);
                break;
        }

        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (backend.Pending > 0 && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }
        host.Step(3);

        var error = Assert.Single(calls);
        Assert.Equal(ErrorCodes.BadResponse, error?.Code);
        Assert.Null(backend.CurrentUser);
        Assert.Null(host.World.Device.Credentials.Get(BackendClient.SessionKey));
        if (operation == "installation") Assert.Null(host.World.Device.Credentials.Get(BackendClient.InstallationKey));
    }

    [Fact]
    public async Task A_complete_session_is_still_taken()
    {
        await using var peer = new FakePeer(FakePeer.Json(201, """{"user":{"userId":"u1","userName":"ann"},"sessionToken":"tok-1","expiresAt":"2030-01-01T00:00:00Z"}"""));
        using var host = new TestHost(rethrowErrors: true);
        using var http = new BackendHttpClient(peer.BaseAddress, TimeSpan.FromSeconds(5));
        using var backend = new BackendClient(host.World, http);
        var calls = new List<ErrorBody?>();
        backend.SignUp(new BackendUser { UserName = "ann", Password = "password1" }, calls.Add);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (calls.Count == 0 && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }

        Assert.Null(Assert.Single(calls));
        Assert.Equal("ann", backend.CurrentUser?.UserName);
    }

    [Theory]
    [InlineData("Retry-After: 7", 7.0)]
    [InlineData("Retry-After: -3", null)]
    [InlineData(null, null)]
    public async Task A_retry_after_header_reaches_the_error_object(string? header, double? seconds)
    {
        const string body = """{"code":"E429002","message":"Too many requests."}""";
        await using var peer = new FakePeer(header is null ? FakePeer.Json(429, body) : FakePeer.Json(429, body, header));
        using var client = new BackendHttpClient(peer.BaseAddress, TimeSpan.FromSeconds(5));

        var result = await client.SignUpAsync("ann", "password1");

        Assert.Equal(ErrorCodes.Overloaded, result.Error?.Code);
        Assert.Equal(seconds, result.Error?.RetryAfter?.TotalSeconds);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_query_cut_short_by_the_answer_size_goes_on_behind_it_and_a_page_that_goes_nowhere_is_an_error(bool stuck)
    {
        const string record = """{"objectId":"r{0}","className":"HiScore","fields":{"score":{0}},"createdAt":"2026-01-01T00:00:00Z","updatedAt":"2026-01-01T00:00:00Z"}""";
        static string Page(int from, int count, string? next) =>
            "{\"results\":[" + string.Join(",", Enumerable.Range(from, count).Select(i => record.Replace("{0}", i.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal))) + "]"
            + (next is null ? "" : ",\"next\":\"" + next + "\"") + "}";
        var pages = 0;
        await using var peer = new FakePeer(_ => Interlocked.Increment(ref pages) switch
        {
            1 => FakePeer.Json(200, Page(1, 2, "c1")),
            2 => FakePeer.Json(200, stuck ? Page(3, 0, "c2") : Page(3, 1, null)),
            _ => FakePeer.Json(200, Page(9, 0, null)),
        });
        using var client = new BackendHttpClient(peer.BaseAddress, TimeSpan.FromSeconds(5));

        var result = await client.QueryRecordsAsync("HiScore", orderBy: "score", limit: 30);

        Assert.Equal(2, pages);
        if (stuck) Assert.Equal(ErrorCodes.BadResponse, result.Error?.Code);
        else Assert.Equal(["r1", "r2", "r3"], result.Value.Select(static r => r.ObjectId));
    }

    [Fact]
    public async Task A_service_that_never_answers_ends_every_request_in_one_time_out_callback()
    {
        await using var peer = new FakePeer(rawResponse: null);
        using var host = new TestHost(rethrowErrors: true);
        using var http = new BackendHttpClient(peer.BaseAddress, TimeSpan.FromMilliseconds(300));
        using var backend = new BackendClient(host.World, http);
        var calls = new List<string?>();
        backend.SignUp(new BackendUser { UserName = "ann", Password = "password1" }, e => calls.Add(e?.Code));
        backend.LogIn("ann", "password1", e => calls.Add(e?.Code));
        backend.Find(new BackendQuery("HiScore"), (_, e) => calls.Add(e?.Code));
        backend.Save(new BackendRecord("HiScore"), e => calls.Add(e?.Code));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (backend.Pending > 0 && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }
        host.Step(3);

        Assert.Equal([ErrorCodes.Timeout, ErrorCodes.Timeout, ErrorCodes.Timeout, ErrorCodes.Timeout], calls);
    }
}
