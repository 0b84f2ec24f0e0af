namespace Koban.Game.Tests.Host;

/// <summary>Where the seed of a run comes from, through the executable's launch path (the window stood in for).</summary>
public sealed class WindowSeedTests : IDisposable
{
    private readonly AppRun _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>Launches a window run whose window only notes the world's seed and closes at once.</summary>
    private (ulong Seed, string Log) RunInWindow(params string[] args)
    {
        ulong? seen = null;
        var stdout = new StringWriter();
        var code = App.App.Run([.. args, "--scene", "Sandbox", "--data-dir", _app.DataDir], stdout, _app.Stderr, (world, options) =>
        {
            seen = world.Random.Seed;
            return 0;
        });
        Assert.True(code == 0, $"exit {code}: {_app.Stderr}");
        return (Assert.NotNull(seen), stdout.ToString());
    }

    [Fact]
    public void A_window_run_without_a_seed_draws_a_fresh_one_and_logs_it()
    {
        var (first, firstLog) = RunInWindow();
        var (second, _) = RunInWindow();

        Assert.NotEqual(first, second);
        Assert.Contains($"info\tStarting 'Sandbox' in the window, seed {first} (drawn at random; --seed {first} uses it again), screen 1280x720.", firstLog);
    }

    [Fact]
    public void A_given_seed_is_used_in_the_window_and_headless_runs_default_to_0()
    {
        var (seed, log) = RunInWindow("--seed", "12345");
        Assert.Equal(12345UL, seed);
        Assert.Contains("seed 12345, screen", log);

        using var _ = _app.RunAndDump("--scene", "Sandbox", "--frames", "1");
        Assert.Contains("info\tStarting 'Sandbox' headless, seed 0, screen 1280x720.", _app.Stdout.ToString());
    }
}
