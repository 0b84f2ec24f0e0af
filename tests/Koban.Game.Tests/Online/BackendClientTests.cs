/*
 * Runs BackendClient in a game world against a real service on loopback. Requests return at once
 * and their callbacks run while the game is stepped, so each test sets a variable in the callback
 * and calls OnlineHost.PumpUntil, which steps frames until it is set. Each test starts its own
 * host with a new database, so accounts and records do not mix. Starting another game on the same
 * host reuses its data folder, which stands for a restart on the same device.
 */
using Koban.Engine;
using Koban.Online;

namespace Koban.Game.Tests.Online;

public sealed class BackendClientTests
{
    [Fact]
    public async Task Accounts_flow_with_completions_on_the_main_thread_in_a_later_frame()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame();
        var client = game.World.Services.Get<BackendClient>();
        // Read after the await, which may resume on another thread. Nothing is awaited from here
        // on, so the frames are stepped on this same thread.
        var mainThread = Environment.CurrentManagedThreadId;
        var requestFrame = game.World.Clock.FrameCount;
        (bool Done, string? Code, int Thread, long Frame) signUp = default;

        var alice = new BackendUser { UserName = "alice", Password = "secret-1" };
        client.SignUp(alice, e =>
            signUp = (true, e?.Code, Environment.CurrentManagedThreadId, game.World.Clock.FrameCount));
        // The request is what the user held when it was made.
        (alice.UserName, alice.Password) = ("changed", "changed-1");
        // No frame has been stepped since the request, so the callback must not have run inside
        // SignUp.
        Assert.False(signUp.Done);
        Assert.True(OnlineHost.PumpUntil(game, () => signUp.Done));
        Assert.Null(signUp.Code);
        Assert.Equal(mainThread, signUp.Thread);
        Assert.True(signUp.Frame > requestFrame);
        Assert.Equal("alice", client.CurrentUser?.UserName);

        string? taken = null;
        // Success is turned into "none", so either outcome ends the wait and a wrong one fails on
        // the comparison instead of on a timeout.
        client.SignUp(new BackendUser { UserName = "alice", Password = "x-secret" }, e => taken = e?.Code ?? "none");
        Assert.True(OnlineHost.PumpUntil(game, () => taken is not null));
        Assert.Equal("E409001", taken);

        string? wrong = null;
        client.LogIn("alice", "not-it", e => wrong = e?.Message ?? "none");
        Assert.True(OnlineHost.PumpUntil(game, () => wrong is not null));
        Assert.NotEqual("none", wrong);
        // A failed login leaves the user from before signed in.
        Assert.Equal("alice", client.CurrentUser?.UserName);

        string? right = null;
        // Succeeds only if sign-up sent the password held at the time of the call, not
        // "changed-1".
        client.LogIn("alice", "secret-1", e => right = e?.Code ?? "none");
        Assert.True(OnlineHost.PumpUntil(game, () => right is not null));
        Assert.Equal("none", right);

        var loggedOut = false;
        // An error leaves the flag false, so the wait runs out and the test fails.
        client.LogOut(e => loggedOut = e is null);
        Assert.True(OnlineHost.PumpUntil(game, () => loggedOut));
        Assert.Null(client.CurrentUser);
    }

    [Fact]
    public async Task The_current_user_survives_a_restart_of_the_game_and_a_dead_session_is_dropped()
    {
        await using var online = await OnlineHost.StartAsync();
        var first = online.StartGame();
        var done = false;
        first.World.Services.Get<BackendClient>().SignUp(new BackendUser { UserName = "bob", Password = "pw-bob-1" }, _ => done = true);
        Assert.True(OnlineHost.PumpUntil(first, () => done));

        var second = online.StartGame();
        var client = second.World.Services.Get<BackendClient>();
        // No frame has been stepped in this game yet, so the user comes from what the first game
        // stored in the shared folder, not from an answer of the service.
        Assert.Equal("bob", client.CurrentUser?.UserName);
        // Waits until no request is pending; the user must still be there afterwards.
        Assert.True(OnlineHost.Settle(second));
        Assert.Equal("bob", client.CurrentUser?.UserName);

        // Log out from the first start: the session dies on the service, and a third start sees nobody.
        var out1 = false;
        first.World.Services.Get<BackendClient>().LogOut(_ => out1 = true);
        Assert.True(OnlineHost.PumpUntil(first, () => out1));
        var third = online.StartGame();
        Assert.True(OnlineHost.Settle(third));
        Assert.Null(third.World.Services.Get<BackendClient>().CurrentUser);
    }

    [Fact]
    public async Task Records_are_saved_updated_and_queried()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame();
        var client = game.World.Services.Get<BackendClient>();
        // ToList makes the five records once. Without it each pass over the sequence would build
        // new ones, and the ids that Save fills in would be lost.
        var records = Enumerable.Range(1, 5).Select(i =>
        {
            var r = new BackendRecord("HiScore");
            r.Set("name", $"p{i}");
            r.Set("score", i * 10);
            return r;
        }).ToList();
        // Counts successes only, so one failed save keeps the total below 5 and the wait times
        // out.
        var saved = 0;
        foreach (var r in records) client.Save(r, e => saved += e is null ? 1 : 0);
        Assert.True(OnlineHost.PumpUntil(game, () => saved == 5));
        Assert.All(records, r => Assert.NotEmpty(r.ObjectId));

        records[0].Set("score", 100);
        var updated = false;
        client.Save(records[0], e => updated = e is null);
        Assert.True(OnlineHost.PumpUntil(game, () => updated));

        IReadOnlyList<BackendRecord>? top = null;
        client.Find(new BackendQuery("HiScore").OrderByDescending("score").Take(3), (rows, _) => top = rows);
        Assert.True(OnlineHost.PumpUntil(game, () => top is not null));
        // The scores are now 100, 20, 30, 40 and 50, so the best three are p1 with 100, p5 with 50
        // and p4 with 40. With its first score of 10, p1 would have come last.
        Assert.Equal(["p1", "p5", "p4"], top!.Select(r => r.GetString("name")));
        // The second save kept the id, so it changed the stored row.
        Assert.Equal(records[0].ObjectId, top![0].ObjectId);

        IReadOnlyList<BackendRecord>? one = null;
        client.Find(new BackendQuery("HiScore").WhereEqualTo(BackendRecord.IdField, records[2].ObjectId), (rows, _) => one = rows);
        Assert.True(OnlineHost.PumpUntil(game, () => one is not null));
        Assert.Equal("p3", Assert.Single(one!).GetString("name"));
    }

    [Fact]
    public async Task An_unreachable_service_gives_error_objects_without_blocking_frames()
    {
        await using var online = await OnlineHost.StartAsync();
        // The given address replaces that of the running server, and the fresh folder holds no
        // stored user.
        var game = online.StartGame(freshDevice: true, backend: new Uri("http://127.0.0.1:9/"));
        var client = game.World.Services.Get<BackendClient>();
        string? code = null;
        client.LogIn("x", "y", e => code = e?.Code);
        // The host registers the client with a timeout of 5 seconds, well inside the 15 that this
        // waits.
        Assert.True(OnlineHost.PumpUntil(game, () => code is not null));
        Assert.StartsWith("E9", code);
    }
}
