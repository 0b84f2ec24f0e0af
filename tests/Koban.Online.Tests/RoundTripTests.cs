using Koban.Contracts;
using Koban.Online.Http;
using Koban.Server;

namespace Koban.Online.Tests;

/// <summary>The client against the real service, embedded on loopback with a temporary SQLite file.</summary>
public sealed class RoundTripTests : IAsyncLifetime, IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "koban-online-tests", Guid.NewGuid().ToString("N"));
    private EmbeddedServer _server = null!;
    private BackendHttpClient _client = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_directory);
        _server = await EmbeddedServer.StartAsync(new ServerOptions { DatabasePath = Path.Combine(_directory, "k.db") });
        _client = new BackendHttpClient(_server.BaseAddress);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_directory, recursive: true);
    }

    public void Dispose() => _client.Dispose();

    [Fact]
    public async Task Accounts_round_trip()
    {
        var signUp = await _client.SignUpAsync("player1", "password1");
        var taken = await _client.SignUpAsync("player1", "password1");
        var me = await _client.GetCurrentUserAsync(signUp.Value.SessionToken);
        var logOut = await _client.LogOutAsync(signUp.Value.SessionToken);
        var afterLogOut = await _client.GetCurrentUserAsync(signUp.Value.SessionToken);
        var wrong = await _client.LogInAsync("player1", "password2");

        Assert.Equal("player1", me.Value.UserName);
        Assert.Equal(ErrorCodes.UserNameTaken, taken.Error?.Code);
        Assert.True(logOut.IsSuccess);
        Assert.Equal(ErrorCodes.NotAuthenticated, afterLogOut.Error?.Code);
        Assert.Equal(ErrorCodes.BadCredentials, wrong.Error?.Code);
        Assert.False(string.IsNullOrEmpty(wrong.Error!.Message));
    }

    [Fact]
    public async Task A_ranking_record_is_created_updated_and_listed()
    {
        var owner = BackendCredentials.ForInstallation((await _client.RegisterInstallationAsync()).Value);
        var created = await _client.SaveRecordAsync(owner, "HiScore", new Dictionary<string, FieldValue> { ["name"] = "名無し", ["score"] = 100.0 });
        var id = created.Value.ObjectId;
        await _client.SaveRecordAsync(owner, "HiScore", new Dictionary<string, FieldValue> { ["score"] = 5400.0 }, id);
        var mine = await _client.QueryRecordsAsync("HiScore", new Dictionary<string, FieldValue> { ["objectId"] = id });
        var top = await _client.QueryRecordsAsync("HiScore", orderBy: "score", descending: true, limit: 30);

        Assert.Equal(5400.0, mine.Value.Single().Fields["score"].AsNumber);
        Assert.Equal("名無し", top.Value.Single().Fields["name"].AsString);
        Assert.Equal(id, top.Value.Single().Fields["objectId"].AsString);
        Assert.Equal(ErrorCodes.NotFound, (await _client.SaveRecordAsync(owner, "HiScore", new Dictionary<string, FieldValue> { ["score"] = 1.0 }, "deadbeef")).Error?.Code);
    }

    [Fact]
    public async Task An_advertisement_is_served_for_the_default_placement()
    {
        var ad = await _client.GetAdvertisementAsync("1234567", "default");
        var unknown = await _client.GetAdvertisementAsync("1234567", "nowhere");
        var badGame = await _client.GetAdvertisementAsync("12x4567", "default");

        Assert.False(string.IsNullOrEmpty(ad.Value.Title));
        Assert.Equal(ErrorCodes.NotFound, unknown.Error?.Code);
        Assert.Equal(ErrorCodes.InvalidInput, badGame.Error?.Code);
    }
}
