/*
 * Checks the component that registers a device or logs it in without the player. A test prepares
 * the device storage and the service, starts the component in a scene, steps the game until its
 * log lines or stored credentials show the outcome, and compares both. The user name lives in the
 * plain store and the password in protected storage, and games started without a fresh device see
 * what earlier ones in the same test left. Retry timing is measured on the game's clock and also
 * checked directly on the schedule.
 */
using Koban.Engine;
using Koban.Engine.Testing;
using Koban.Game.Tests.Online;
using Koban.Online;

namespace Koban.Game.Tests.Accounts;

/// <summary>Automatic registration and log-in on first and later starts, against the real service.</summary>
public sealed class AutoLoginTests
{
    private const string Letters = "abcdefghijklmnopqrstuvwxyz1234567890";
    /// <summary>
    /// The fixed lines are matched whole and must equal the logged text letter for letter, unusual
    /// spelling included.
    /// </summary>
    private static readonly string[] s_ownLines = ["No User Info on Vexo", "Succeeded to registrate", "Succeeded to login"];

    /// <summary>
    /// Loads a scene that holds just the component. The draw is set while the scene is being built;
    /// null leaves the component to its own choice of jitter.
    /// </summary>
    private static void Start(TestHost game, Func<double>? retryDraw = null) =>
        game.Load("Title", s => s.CreateObject("AutoLogin").Add<AutoLogin>().retryDraw = retryDraw);

    /// <summary>
    /// Failure lines end in a varying message, so they are matched by prefix.
    /// </summary>
    private static bool OwnLine(string line) =>
        s_ownLines.Contains(line) || line.StartsWith("Failed to registerate: ", StringComparison.Ordinal) || line.StartsWith("Failed to login: ", StringComparison.Ordinal);

    /// <summary>
    /// Keeps the log order and drops lines from other parts of the game, so tests can compare the
    /// complete list.
    /// </summary>
    private static List<string> OwnLines(TestHost game) => [.. Drive.LogLines(game).Where(OwnLine)];

    /// <summary>
    /// An absent name reads as empty, which lets tests poll its length to see when a registration
    /// has been stored.
    /// </summary>
    private static string StoredName(TestHost game) => game.World.Device.Prefs.GetString("_user_name_", "");

    [Fact]
    public async Task First_start_registers_second_start_does_nothing_and_a_start_after_log_out_logs_in()
    {
        await using var online = await OnlineHost.StartAsync();
        var first = online.StartGame();
        Start(first);
        // Waits for the stored name and not for a log line, because the checks below read the
        // storage.
        Assert.True(OnlineHost.PumpUntil(first, () => StoredName(first).Length > 0));
        Assert.Equal(["No User Info on Vexo", "Succeeded to registrate"], OwnLines(first));
        var name = StoredName(first);
        var password = first.World.Device.Credentials.Get("_pass_word_");
        Assert.Matches("^[a-z0-9]{16}$", name);
        Assert.Matches("^[a-z0-9]{16}$", password);
        // The password must be in protected storage alone, with no copy in the plain store.
        Assert.False(first.World.Device.Prefs.HasKey("_pass_word_"));
        Assert.Equal(name, first.World.Services.Get<BackendClient>().CurrentUser?.UserName);

        var second = online.StartGame();
        Start(second);
        // Nothing is expected to happen, so there is no event to wait for. Settling and five more
        // frames give an unwanted request or log line time to appear.
        Assert.True(OnlineHost.Settle(second));
        second.Step(5);
        Assert.Empty(OwnLines(second));
        Assert.Equal(name, second.World.Services.Get<BackendClient>().CurrentUser?.UserName);

        // Ends the session but leaves the stored name and password, so the third start has to log
        // in with them.
        OnlineHost.LogOut(second);
        var third = online.StartGame();
        Start(third);
        Assert.True(OnlineHost.PumpUntil(third, () => OwnLines(third).Count > 0));
        Assert.Equal(["Succeeded to login"], OwnLines(third));
        Assert.Equal(name, third.World.Services.Get<BackendClient>().CurrentUser?.UserName);
        // An unchanged password shows that the old account was used again and no new one was
        // registered.
        Assert.Equal(password, third.World.Device.Credentials.Get("_pass_word_"));
    }

    [Fact]
    public async Task A_taken_name_is_retried_with_a_new_name_without_a_log_line()
    {
        await using var online = await OnlineHost.StartAsync();
        var service = new ScriptedService();
        var game = online.StartGame(service);
        // Just the first sign-up gets the scripted 409. The next one goes through and succeeds,
        // which gives two requests in total.
        service.Answer(ScriptedService.Once(ScriptedService.SignUps), 409, """{"code":"E409001","message":"The user name is already taken."}""");

        Start(game);
        Assert.True(OnlineHost.PumpUntil(game, () => StoredName(game).Length > 0));
        // The rejected name leaves no trace in the log: a name clash is normal and not reported as
        // a failure.
        Assert.Equal(["No User Info on Vexo", "Succeeded to registrate"], OwnLines(game));
        Assert.Equal(2, service.Requests.Count(ScriptedService.SignUps));
    }

    [Fact]
    public async Task Two_fresh_installations_with_the_same_seed_get_different_credentials()
    {
        await using var online = await OnlineHost.StartAsync();
        // Two separate devices with the same seed: if the credentials came from the game's own
        // random generator, both would get the same ones.
        var games = new[] { online.StartGame(freshDevice: true, seed: 0), online.StartGame(freshDevice: true, seed: 0) };
        foreach (var game in games) Start(game);
        foreach (var game in games) Assert.True(OnlineHost.PumpUntil(game, () => StoredName(game).Length > 0));

        var names = games.Select(StoredName).ToList();
        var passwords = games.Select(static g => g.World.Device.Credentials.Get("_pass_word_")).ToList();
        Assert.All(names.Concat(passwords), static s => Assert.Matches("^[a-z0-9]{16}$", s));
        Assert.NotEqual(names[0], names[1]);
        Assert.NotEqual(passwords[0], passwords[1]);
        // Nor does either follow from the seed: the game's generator gives its same draws again.
        Assert.Equal(games[0].World.Random.Value, games[1].World.Random.Value);
    }

    /// <summary>What the scripted service answers every sign-up with, and the waits expected between attempts (jitter fixed at its top).</summary>
    public static TheoryData<string, double[], bool> Failures => new()
    {
        { "refused", [1, 2, 4, 8, 16], true },
        { "overloaded", [30, 30, 30], true },
        { "taken", [0, 0, 0, 1, 2, 4], false },
        { "malformed", [1, 2, 4], true },
    };

    /// <summary>
    /// Each row lists the waits between attempts, so n waits mean n + 1 attempts; "refused" has 5
    /// waits and 6 attempts. A taken name is retried at once three times and then after 1, 2 and 4
    /// seconds, without log lines.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Failed_registrations_wait_longer_and_longer_and_log_each_failure_once(string answer, double[] waits, bool logged)
    {
        await using var online = await OnlineHost.StartAsync();
        var service = new ScriptedService();
        var game = online.StartGame(service);
        switch (answer)
        {
            case "refused":
                service.Refuse(ScriptedService.SignUps);
                break;
            case "overloaded":
                // The server asks for 30 seconds, which is more than the 1, 2 and 4 the schedule
                // would give, so the request of the server decides each wait.
                service.Answer(ScriptedService.SignUps, 429, """{"code":"E429002","message":"Too many requests."}""", ("Retry-After", "30"));
                break;
            case "taken":
                service.Answer(ScriptedService.SignUps, 409, """{"code":"E409001","message":"The user name is already taken."}""");
                break;
            default:
                // HTTP 201 with a session that names nobody: not a registration.
                service.Answer(ScriptedService.SignUps, 201, """{"user":{},"sessionToken":"x"}""");
                break;
        }

        // A draw of 1 selects the full wait with no jitter taken off, which makes the expected
        // times exact. The component must start after the service is scripted, or its first
        // sign-up could get a real answer.
        Start(game, retryDraw: static () => 1);
        var client = game.World.Services.Get<BackendClient>();
        // On the game's clock: when an answer was delivered, and when the next attempt went out.
        var (delivered, sent) = (new List<double>(), new List<double>());
        // Runs one frame and notes the clock when the pending count leaves zero (sent) or returns
        // to it (delivered). An answer and a new attempt inside one frame would cancel out and go
        // unseen, so the method relies on a retry leaving in a later frame than the answer.
        void Step()
        {
            var before = client.Pending;
            game.Step();
            if (before == 0 && client.Pending > 0) sent.Add(game.World.Clock.UnscaledTime);
            if (before > 0 && client.Pending == 0) delivered.Add(game.World.Clock.UnscaledTime);
            // Gives the service real time to answer, so fewer frames are spent while a request is
            // out.
            if (client.Pending > 0) Thread.Sleep(1);
        }

        // Answers take wall-clock time, which a busy machine stretches into many frames: run until the expected
        // attempts are answered, then a little longer, by less than the wait that would follow the last one.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!(sent.Count >= waits.Length + 1 && delivered.Count >= sent.Count) && DateTime.UtcNow < deadline) Step();
        // After the expected attempts the next wait would be 8 seconds or more in each row, so
        // three more seconds can reveal an extra attempt but not reach the next regular one.
        var until = game.World.Clock.UnscaledTime + 3;
        while (game.World.Clock.UnscaledTime < until) Step();
        Assert.True(OnlineHost.Settle(game));

        var attempts = service.Requests.Count(ScriptedService.SignUps);
        Assert.Equal(waits.Length + 1, attempts);
        // Compares the requests the service saw with the sends seen on the clock; a mismatch would
        // mean the two lists no longer pair up.
        Assert.Equal(attempts, sent.Count);
        // Pairs each answer with the attempt after it. The margins allow for whole frames: a wait
        // of 4 seconds may measure 3.95 to 4.1.
        for (var i = 0; i < waits.Length; i++)
            Assert.InRange(sent[i + 1] - delivered[i], waits[i] - 0.05, waits[i] + 0.1);
        var failures = OwnLines(game).Count(static l => l.StartsWith("Failed to registerate: ", StringComparison.Ordinal));
        // One line per failed attempt, the last one included, or none at all when the name was
        // taken.
        Assert.Equal(logged ? attempts : 0, failures);
        Assert.Equal("", StoredName(game));
        Assert.DoesNotContain("Succeeded to registrate", OwnLines(game));
        Assert.Null(client.CurrentUser);
    }

    /// <summary>
    /// The wait after n failures is 2^(n-1) seconds, at most 60, times 0.5 + 0.5 * draw. Seven
    /// failures would give 64, cut to 60, and a draw of 0 halves that to 30. The row with 500
    /// failures shows that the doubling does not overflow: 60 * 0.75 = 45.
    /// </summary>
    [Theory]
    [InlineData(1, 0.0, 0.5)]
    [InlineData(1, 1.0, 1.0)]
    [InlineData(3, 1.0, 4.0)]
    [InlineData(7, 1.0, 60.0)]
    [InlineData(7, 0.0, 30.0)]
    [InlineData(500, 0.5, 45.0)]
    public void The_wait_doubles_from_one_second_to_a_minute_with_jitter_down_to_half(int failures, double draw, double seconds)
    {
        var schedule = new RetrySchedule(AutoLogin.RetryFirst, AutoLogin.RetryCap, () => draw);
        var wait = 0f;
        // Each call counts one more failure and returns the wait for it; just the last is
        // compared.
        for (var i = 0; i < failures; i++) wait = schedule.Failed();
        Assert.Equal(seconds, wait, 3);
        // After a reset the next failure counts as the first again, so the base is back to one
        // second.
        schedule.Reset();
        Assert.Equal(0.5 + 0.5 * draw, schedule.Failed(), 3);
        // A Retry-After is a floor, cut to ten minutes.
        Assert.Equal(600, schedule.Failed(new Contracts.ErrorBody("E429002", "") { RetryAfter = TimeSpan.FromHours(5) }), 3);
    }

    [Fact]
    public async Task A_stored_session_the_service_no_longer_knows_is_replaced_by_a_log_in_with_the_stored_credentials()
    {
        await using var online = await OnlineHost.StartAsync();
        var first = online.StartGame();
        Start(first);
        Assert.True(OnlineHost.PumpUntil(first, () => StoredName(first).Length > 0));
        var name = StoredName(first);

        // The session ends on the service behind the client's back (expired, or ended elsewhere).
        var token = System.Text.Json.JsonDocument.Parse(first.World.Device.Credentials.Get("backend.session")!).RootElement.GetProperty("Token").GetString()!;
        // A separate HTTP client ends the session, so the first game's stored token stays on the
        // device and looks usable to the next start.
        using (var http = new Koban.Online.Http.BackendHttpClient(online.Server.BaseAddress))
            Assert.True((await http.LogOutAsync(token)).IsSuccess);

        var second = online.StartGame();
        var client = second.World.Services.Get<BackendClient>();
        // Before the component runs, the client already names the stored user, although the
        // service no longer accepts that session.
        Assert.Equal(name, client.CurrentUser?.UserName);
        Start(second);
        Assert.True(OnlineHost.PumpUntil(second, () => OwnLines(second).Count > 0));
        // Settling lets late requests finish, so that an unwanted second line would be in the list
        // compared below.
        Assert.True(OnlineHost.Settle(second));
        Assert.Equal(["Succeeded to login"], OwnLines(second));
        Assert.Equal(name, client.CurrentUser?.UserName);
        // The check of the old session must be over, not left hanging once the new log-in has
        // replaced it.
        Assert.False(client.IsCheckingSession);
    }

    [Fact]
    public async Task A_wrong_stored_password_logs_the_failure_and_nothing_else_happens()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        // Creates a real account and logs out again, so the stored name is valid and the password
        // alone is wrong.
        OnlineHost.SignUp(game, "jack", "pw-jack-1");
        OnlineHost.LogOut(game);
        game.World.Device.Prefs.SetString("_user_name_", "jack");
        // An older version kept the password in the plain store: it moves to protected storage.
        game.World.Device.Prefs.SetString("_pass_word_", "not-jacks");

        Start(game);
        Assert.True(OnlineHost.PumpUntil(game, () => OwnLines(game).Count > 0));
        Assert.True(OnlineHost.Settle(game));
        // Exactly one line: the component neither tries again nor registers a new account in place
        // of the rejected one.
        var line = Assert.Single(OwnLines(game));
        Assert.StartsWith("Failed to login: ", line, StringComparison.Ordinal);
        Assert.Null(game.World.Services.Get<BackendClient>().CurrentUser);
        Assert.False(game.World.Device.Prefs.HasKey("_pass_word_"));
        // The password is moved even though the log-in fails with it, and the stored name is kept.
        Assert.Equal("not-jacks", game.World.Device.Credentials.Get("_pass_word_"));
        Assert.Equal("jack", StoredName(game));
    }

    [Fact]
    public async Task When_protected_storage_cannot_be_written_no_credential_is_lost()
    {
        await using var online = await OnlineHost.StartAsync();
        // Makes the account used by the second half, where the right password sits in the plain
        // store.
        OnlineHost.SignUp(online.StartGame(freshDevice: true), "lena", "pw-lena-1");

        // A first start registers, but keeps no name whose password it could not keep.
        var first = online.StartGame(freshDevice: true);
        // A directory at the path of the credentials file makes writing that file fail.
        Directory.CreateDirectory(first.World.Device.Credentials.FilePath);
        Start(first);
        // Two lines are expected even here, because the registration itself succeeds and just the
        // storing fails.
        Assert.True(OnlineHost.PumpUntil(first, () => OwnLines(first).Count >= 2));
        Assert.True(OnlineHost.Settle(first));
        Assert.Equal(["No User Info on Vexo", "Succeeded to registrate"], OwnLines(first));
        // A name without its password would make later starts try a log-in that cannot work, so
        // neither is kept.
        Assert.Equal("", StoredName(first));
        Assert.False(first.World.Device.Prefs.HasKey("_pass_word_"));

        // A password from the plain store stays there until protected storage takes it.
        var later = online.StartGame(freshDevice: true);
        Directory.CreateDirectory(later.World.Device.Credentials.FilePath);
        later.World.Device.Prefs.SetString("_user_name_", "lena");
        later.World.Device.Prefs.SetString("_pass_word_", "pw-lena-1");
        Start(later);
        Assert.True(OnlineHost.PumpUntil(later, () => OwnLines(later).Count > 0));
        // The log-in uses the password from the plain store although it could not be moved.
        Assert.Equal(["Succeeded to login"], OwnLines(later));
        Assert.Equal("pw-lena-1", later.World.Device.Prefs.GetString("_pass_word_", ""));
    }

    [Fact]
    public async Task Without_the_service_every_attempt_fails_with_a_log_line_frames_run_on_and_nothing_is_stored()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true, backend: OnlineHost.ClosedPort());
        Start(game);
        // Four lines are the opening one and at least three failed attempts, so the retry loop has
        // gone round more than once.
        Assert.True(OnlineHost.PumpUntil(game, () => OwnLines(game).Count >= 4));
        var lines = OwnLines(game);
        Assert.Equal("No User Info on Vexo", lines[0]);
        Assert.All(lines.Skip(1), l => Assert.StartsWith("Failed to registerate: ", l, StringComparison.Ordinal));
        Assert.Equal("", StoredName(game));
        Assert.Null(game.World.Device.Credentials.Get("_pass_word_"));

        // Replacing the scene stops the routine: no further attempts.
        game.Load("Other", _ => { });
        // Lets a request already on its way finish before the lines are counted; its late result
        // could otherwise look like a new attempt.
        Assert.True(OnlineHost.Settle(game));
        var count = OwnLines(game).Count;
        game.Step(10);
        Assert.Equal(count, OwnLines(game).Count);
    }
}
