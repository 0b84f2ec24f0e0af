using Koban.Engine;
using Koban.Engine.Testing;
using Koban.Game.Tests.Online;
using Koban.Online;

namespace Koban.Game.Tests.Accounts;

/// <summary>Automatic registration and log-in on first and later starts, against the real service.</summary>
public sealed class AutoLoginTests
{
    private const string Letters = "abcdefghijklmnopqrstuvwxyz1234567890";
    private static readonly string[] s_ownLines = ["No User Info on Vexo", "Succeeded to registrate", "Succeeded to login"];

    private static void Start(TestHost game) => game.Load("Title", s => s.CreateObject("AutoLogin").Add<AutoLogin>());

    private static bool OwnLine(string line) =>
        s_ownLines.Contains(line) || line.StartsWith("Failed to registerate: ", StringComparison.Ordinal) || line.StartsWith("Failed to login: ", StringComparison.Ordinal);

    private static List<string> OwnLines(TestHost game) => [.. Drive.LogLines(game).Where(OwnLine)];

    private static string StoredName(TestHost game) => game.World.Device.Prefs.GetString("_user_name_", "");

    /// <summary>The user name of the first attempt: the generator's draws 17 to 32 (the password takes the first 16).</summary>
    private static string FirstName(ulong seed)
    {
        var random = new GameRandom(seed);
        for (var i = 0; i < 16; i++) _ = random.Value;
        return new string([.. Enumerable.Range(0, 16).Select(_ => Letters[Math.Min((int)MathF.Floor(random.Value * 36), 35)])]);
    }

    [Fact]
    public async Task First_start_registers_second_start_does_nothing_and_a_start_after_log_out_logs_in()
    {
        await using var online = await OnlineHost.StartAsync();
        var first = online.StartGame();
        Start(first);
        Assert.True(OnlineHost.PumpUntil(first, () => StoredName(first).Length > 0));
        Assert.Equal(["No User Info on Vexo", "Succeeded to registrate"], OwnLines(first));
        var name = StoredName(first);
        var password = first.World.Device.Credentials.Get("_pass_word_");
        Assert.Matches("^[a-z0-9]{16}$", name);
        Assert.Equal(FirstName(first.World.Random.Seed), name);
        Assert.Matches("^[a-z0-9]{16}$", password);
        Assert.False(first.World.Device.Prefs.HasKey("_pass_word_"));
        Assert.Equal(name, first.World.Services.Get<BackendClient>().CurrentUser?.UserName);

        var second = online.StartGame();
        Start(second);
        Assert.True(OnlineHost.Settle(second));
        second.Step(5);
        Assert.Empty(OwnLines(second));
        Assert.Equal(name, second.World.Services.Get<BackendClient>().CurrentUser?.UserName);

        OnlineHost.LogOut(second);
        var third = online.StartGame();
        Start(third);
        Assert.True(OnlineHost.PumpUntil(third, () => OwnLines(third).Count > 0));
        Assert.Equal(["Succeeded to login"], OwnLines(third));
        Assert.Equal(name, third.World.Services.Get<BackendClient>().CurrentUser?.UserName);
        Assert.Equal(password, third.World.Device.Credentials.Get("_pass_word_"));
    }

    [Fact]
    public async Task A_taken_name_is_retried_with_a_new_name_without_a_log_line()
    {
        await using var online = await OnlineHost.StartAsync();
        var setup = online.StartGame(freshDevice: true);
        var game = online.StartGame(freshDevice: true);
        var taken = FirstName(game.World.Random.Seed);
        OnlineHost.SignUp(setup, taken, "someone-else");

        Start(game);
        Assert.True(OnlineHost.PumpUntil(game, () => StoredName(game).Length > 0));
        Assert.Equal(["No User Info on Vexo", "Succeeded to registrate"], OwnLines(game));
        Assert.NotEqual(taken, StoredName(game));
    }

    [Fact]
    public async Task A_wrong_stored_password_logs_the_failure_and_nothing_else_happens()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        OnlineHost.SignUp(game, "jack", "pw-jack-1");
        OnlineHost.LogOut(game);
        game.World.Device.Prefs.SetString("_user_name_", "jack");
        // An older version kept the password in the plain store: it moves to protected storage.
        game.World.Device.Prefs.SetString("_pass_word_", "not-jacks");

        Start(game);
        Assert.True(OnlineHost.PumpUntil(game, () => OwnLines(game).Count > 0));
        Assert.True(OnlineHost.Settle(game));
        var line = Assert.Single(OwnLines(game));
        Assert.StartsWith("Failed to login: ", line, StringComparison.Ordinal);
        Assert.Null(game.World.Services.Get<BackendClient>().CurrentUser);
        Assert.False(game.World.Device.Prefs.HasKey("_pass_word_"));
        Assert.Equal("not-jacks", game.World.Device.Credentials.Get("_pass_word_"));
        Assert.Equal("jack", StoredName(game));
    }

    [Fact]
    public async Task When_protected_storage_cannot_be_written_no_credential_is_lost()
    {
        await using var online = await OnlineHost.StartAsync();
        OnlineHost.SignUp(online.StartGame(freshDevice: true), "lena", "pw-lena-1");

        // A first start registers, but keeps no name whose password it could not keep.
        var first = online.StartGame(freshDevice: true);
        Directory.CreateDirectory(first.World.Device.Credentials.FilePath);
        Start(first);
        Assert.True(OnlineHost.PumpUntil(first, () => OwnLines(first).Count >= 2));
        Assert.True(OnlineHost.Settle(first));
        Assert.Equal(["No User Info on Vexo", "Succeeded to registrate"], OwnLines(first));
        Assert.Equal("", StoredName(first));
        Assert.False(first.World.Device.Prefs.HasKey("_pass_word_"));

        // A password from the plain store stays there until protected storage takes it.
        var later = online.StartGame(freshDevice: true);
        Directory.CreateDirectory(later.World.Device.Credentials.FilePath);
        later.World.Device.Prefs.SetString("_user_name_", "lena");
        later.World.Device.Prefs.SetString("_pass_word_", "pw-lena-1");
        Start(later);
        Assert.True(OnlineHost.PumpUntil(later, () => OwnLines(later).Count > 0));
        Assert.Equal(["Succeeded to login"], OwnLines(later));
        Assert.Equal("pw-lena-1", later.World.Device.Prefs.GetString("_pass_word_", ""));
    }

    [Fact]
    public async Task Without_the_service_every_attempt_fails_with_a_log_line_frames_run_on_and_nothing_is_stored()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true, backend: OnlineHost.ClosedPort());
        Start(game);
        Assert.True(OnlineHost.PumpUntil(game, () => OwnLines(game).Count >= 4));
        var lines = OwnLines(game);
        Assert.Equal("No User Info on Vexo", lines[0]);
        Assert.All(lines.Skip(1), l => Assert.StartsWith("Failed to registerate: ", l, StringComparison.Ordinal));
        Assert.Equal("", StoredName(game));
        Assert.Null(game.World.Device.Credentials.Get("_pass_word_"));

        // Replacing the scene stops the routine: no further attempts.
        game.Load("Other", _ => { });
        Assert.True(OnlineHost.Settle(game));
        var count = OwnLines(game).Count;
        game.Step(10);
        Assert.Equal(count, OwnLines(game).Count);
    }
}
