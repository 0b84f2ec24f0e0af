/*
 * Entry point with two modes: the load tool itself, and the service alone when the first argument
 * is "serve", which is how ChildServer starts it. In tool mode the options are parsed, a target is
 * started, the wanted scenarios run one after another, and the shared Report decides the result.
 * The exit code is 0 when no goal was missed, 1 when some were, and 2 for a bad command line.
 */
using Koban.Server;

namespace Koban.LoadTest;

/// <summary>Load tool: drives the service on loopback and prints throughput and latency per scenario.</summary>
internal static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // Must come before LoadOptions.Parse, which would reject "serve" as an unknown option.
        if (args.Length > 0 && args[0] == "serve")
        {
            return await ServeAsync(args);
        }

        LoadOptions options;
        try
        {
            options = LoadOptions.Parse(args);
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        // The storage calls block their thread; give the pool room for every client and the service at once.
        ThreadPool.SetMinThreads(Math.Max(256, 8 * Environment.ProcessorCount), 256);
        var report = new Report();
        // The block ends before the verdict is printed, so the target is already disposed of by
        // then.
        await using (var target = await Target.StartAsync(options))
        {
            Console.WriteLine($"Koban load test: {target.Description}; {options.Clients} clients, {options.Duration.TotalSeconds:F0} s per scenario, {Environment.ProcessorCount} cores");
            var scenarios = new Scenarios(target, options, report);
            // The order here is the order of the run, whatever order --only lists the names in.
            var steps = new (string Name, Func<Task> Run)[]
            {
                ("seed", scenarios.SeedAsync),
                ("baselines", scenarios.BaselinesAsync),
                ("top30", scenarios.TopQueriesAsync),
                ("saves", scenarios.ScoreSavesAsync),
                ("signups", scenarios.SignUpsAsync),
                ("logins", scenarios.LogInsAsync),
                ("race", scenarios.SignUpRaceAsync),
                ("durability", scenarios.DurabilityAsync),
                ("shapes", scenarios.QueryShapesAsync),
                ("flood", scenarios.IdleConnectionFloodAsync),
                ("amplification", scenarios.AmplificationAsync),
                ("loginburst", scenarios.LogInBurstAsync),
                ("signupflood", scenarios.SignUpFloodAsync),
            };
            foreach (var (name, run) in steps.Where(s => options.Wants(s.Name)))
            {
                // The scenario has to kill and restart the service, which it cannot do to one
                // named by --url. Skipping adds a note and leaves the missed count alone.
                if (name == "durability" && options.Url is not null)
                {
                    report.Note("durability skipped: it runs its own child service");
                    continue;
                }

                await run();
            }
        }

        Console.WriteLine(report.Missed == 0 ? "All goals met." : $"{report.Missed} goal(s) missed.");
        return report.Missed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Child mode: the service on 127.0.0.1:port over a SQLite file or PostgreSQL, until killed; with
    /// --lift-address-limits its per-address limits are lifted (throughput scenarios only).
    /// </summary>
    private static async Task<int> ServeAsync(string[] args)
    {
        // Relies on ChildServer.StartAsync passing both --db and --port; the value is the argument
        // right after the switch.
        var db = args[Array.IndexOf(args, "--db") + 1];
        var port = int.Parse(args[Array.IndexOf(args, "--port") + 1], System.Globalization.CultureInfo.InvariantCulture);
        // Read from the environment, where StartAsync put it. Unset or empty selects the SQLite
        // file instead.
        var pg = Environment.GetEnvironmentVariable(ChildServer.PostgresVariable);
        await using var server = await EmbeddedServer.StartAsync(new ServerOptions
        {
            DatabasePath = db,
            PostgresConnectionString = string.IsNullOrEmpty(pg) ? null : pg,
            Port = port,
            RequestLogging = false,
            LiftAddressLimits = args.Contains(ChildServer.LiftAddressLimitsArgument),
        });
        // Keeps the server from being disposed of; the parent ends this process by killing it.
        await Task.Delay(Timeout.Infinite);
        return 0;
    }
}
