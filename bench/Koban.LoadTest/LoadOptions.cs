/*
 * Turns the command line into the settings that the load tool runs with. Parse walks the arguments
 * once, left to right, and later values replace earlier ones, while scenario names from --only add
 * up. Bad input surfaces as an ArgumentException or FormatException, which Main prints before it
 * exits with code 2. After parsing, the properties can no longer be set from outside, and Wants
 * answers which scenarios to run.
 */
using System.Globalization;

namespace Koban.LoadTest;

/// <summary>Command line of the load tool.</summary>
internal sealed class LoadOptions
{
    public string? Url { get; private set; }

    public string? PostgresConnectionString { get; private set; }

    /// <summary>With --url: the service's process id, for its memory figures and whether it survived.</summary>
    public int? ProcessId { get; private set; }

    /// <summary>A SQLite file (or, with --pg, a schema name) that is kept after the run and reused by the next.</summary>
    public string? Keep { get; private set; }

    public int Records { get; private set; } = 1_000_000;

    public TimeSpan Duration { get; private set; } = TimeSpan.FromSeconds(10);

    public int Clients { get; private set; } = 64;

    /// <summary>Serve the HTTP load from this process too, instead of a child process of its own.</summary>
    public bool InProcess { get; private set; }

    /// <summary>
    /// Ignores case, so "--only Seed" selects the step named "seed". Names are collected as given
    /// and are not compared with the list of steps here.
    /// </summary>
    public HashSet<string> Scenarios { get; } = new(StringComparer.OrdinalIgnoreCase);

    public const string Usage = """
        Koban.LoadTest [--url http://127.0.0.1:5080 [--pid PID]] [--pg CONNECTION] [--keep FILE|SCHEMA] [--records 1000000]
                       [--seconds 10] [--clients 64] [--in-process]
                       [--only seed,baselines,top30,saves,signups,logins,race,durability,shapes,flood,amplification,loginburst,signupflood]
        Starts the service on loopback (SQLite in a temporary folder, or PostgreSQL with --pg) unless --url names
        a running one: in a child process of its own, so the clients' work here does not pause it, or in this
        process with --in-process (seeding and the storage baseline always use this process's storage layer). --keep names a SQLite file (or with --pg a schema) that outlives the run, so
        a later run skips seeding. "durability" runs the service as a child process on the same kind of database.
        The hostile scenarios (flood, amplification, loginburst, signupflood) each attack a child service of their
        own with the default per-address limits on an empty database (or the --url service; --pid names its
        process for memory figures); the others run with those limits lifted (--lift-address-limits).
        """;

    /// <summary>
    /// An empty set means no selection was made, so the whole list runs.
    /// </summary>
    public bool Wants(string scenario) => Scenarios.Count == 0 || Scenarios.Contains(scenario);

    public static LoadOptions Parse(string[] args)
    {
        var options = new LoadOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves the shared index i onto the value, so the loop's own i++ then steps past it.
            // When no value follows, i has not moved and the message still names the option:
            // "--pg" as the last argument gives "--pg needs a value."
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--url": options.Url = Next(); break;
                case "--pg": options.PostgresConnectionString = Next(); break;
                case "--pid": options.ProcessId = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--keep": options.Keep = Next(); break;
                case "--in-process": options.InProcess = true; break;
                case "--records": options.Records = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seconds": options.Duration = TimeSpan.FromSeconds(double.Parse(Next(), CultureInfo.InvariantCulture)); break;
                case "--clients": options.Clients = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--only":
                    // Blank entries are dropped and spaces trimmed, so "seed, top30," adds just
                    // "seed" and "top30".
                    foreach (var name in Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        options.Scenarios.Add(name);
                    }

                    break;
                default: throw new ArgumentException($"Unknown option {args[i]}.\n{Usage}");
            }
        }

        // Checked after the loop so that it holds wherever --url stood. A string that is no
        // absolute URI throws UriFormatException, a FormatException, so Main reports it like other
        // bad input.
        if (options.Url is not null && !new Uri(options.Url).IsLoopback)
        {
            throw new ArgumentException("The load tool only drives services on loopback.");
        }

        return options;
    }
}
