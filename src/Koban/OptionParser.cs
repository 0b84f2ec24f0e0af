/*
 * Turns the command-line arguments into a LaunchOptions record by looking each one up in a single
 * table, s_options. TryParse walks the arguments in order, settles each option's value and hands
 * it to the entry's Apply function, which returns a changed copy of the record. The converters
 * further down report a bad value by throwing FormatException, which TryParse turns into a message
 * that begins with the option's name. HelpText prints the same table, so an entry added there is
 * both parsed and documented. TryParseServiceUrl also serves BackendHosting, which checks its
 * environment setting with it.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Koban.App;

/// <summary>Parses the command line by hand; one table drives both the parsing and the help text.</summary>
public static class OptionParser
{
    /// <summary>
    /// A null Value marks a flag, which refuses a value and gets an empty string in Apply;
    /// otherwise Value is the placeholder shown in the help and in errors. Apply must return a new
    /// record and throw FormatException on bad text, since TryParse catches nothing else.
    /// </summary>
    private sealed record Option(string Name, string? Value, string Help, bool Repeatable, Func<LaunchOptions, string, LaunchOptions> Apply);

    /// <summary>
    /// Names are matched exactly, case included. An entry marked repeatable has to add to what is
    /// there, as --screenshot does by spreading the earlier requests into a new list.
    /// </summary>
    private static readonly Option[] s_options =
    [
        new("--help", null, "Show these options and exit.", false, (o, _) => o with { Help = true }),
        new("--headless", null, "Run without a window, at a fixed step, as fast as possible.", false, (o, _) => o with { Headless = true }),
        new("--scene", "NAME", "First scene to load (default StartScene).", false, (o, v) => o with { Scene = v }),
        new("--frames", "N", "Stop after N frames (default: when the game quits or the window closes).", false,
            (o, v) => o with { Frames = ParseLong(v, 0) }),
        new("--fixed-dt", "SECONDS", "Seconds per frame (default 1/60 headless, real time in the window).", false,
            (o, v) => o with { FixedDelta = ParseSeconds(v) }),
        new("--seed", "N", "Seed of the random generator (default 0 headless, random in the window, logged).", false, (o, v) => o with { Seed = ParseSeed(v) }),
        new("--data-dir", "DIR", "Per-user data folder (default $XDG_DATA_HOME/koban, else ~/.local/share/koban).", false,
            (o, v) => o with { DataDirectory = v }),
        new("--log", "FILE", "Also write the debug log to FILE, one \"level<TAB>message\" line per entry.", false,
            (o, v) => o with { LogFile = v }),
        new("--size", "WxH", "Screen size the game sees, in pixels (default 1280x720).", false, ApplySize),
        new("--dump", "FILE", "At exit, write a JSON snapshot of every object and component to FILE.", false,
            (o, v) => o with { DumpFile = v }),
        new("--input", "FILE", "Feed scripted input from FILE instead of the devices; a recording replays its run.", false,
            (o, v) => o with { InputFile = v }),
        new("--record", "FILE", "Record the input and each frame's time to FILE, for --input to replay.", false, (o, v) => o with { RecordFile = v }),
        new("--screenshot", "FRAME:PATH", "Save frame FRAME as a PNG at PATH (window only; repeatable).", true,
            (o, v) => o with { Screenshots = [.. o.Screenshots, ParseScreenshot(v)] }),
        new("--no-frame-cap", null, "Draw frames as fast as possible instead of at 60 per second.", false,
            (o, _) => o with { NoFrameCap = true }),
        new("--audio-out", "FILE", "Write the mixed audio to FILE.", false, (o, v) => o with { AudioOutFile = v }),
        new("--backend", "URL", "Backend service (http or https) to use instead of the embedded one (also KOBAN_BACKEND_URL).", false,
            (o, v) => o with { BackendUrl = ParseUrl(v) }),
    ];

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Only the first equals sign splits, so --log=a=b gives the name --log and the value
            // a=b. An argument without the leading dashes is kept whole.
            var eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=', StringComparison.Ordinal) : -1;
            var name = eq < 0 ? arg : arg[..eq];
            var option = Array.Find(s_options, o => o.Name == name);
            if (option is null)
            {
                error = arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'";
                return false;
            }
            if (!option.Repeatable && !seen.Add(option.Name))
            {
                error = $"{option.Name} is given more than once";
                return false;
            }
            string value;
            if (option.Value is null)
            {
                if (eq >= 0)
                {
                    error = $"{option.Name} takes no value";
                    return false;
                }
                value = "";
            }
            else if (eq >= 0)
            {
                value = arg[(eq + 1)..];
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // Stepping i past the value keeps the loop from reading it as an option. A single
                // dash is accepted here: --seed -5 reaches ParseSeed, which refuses it.
                value = args[++i];
            }
            else
            {
                error = $"{option.Name} needs a value ({option.Value})";
                return false;
            }
            // Catches both --log= and an empty argument after --log, before any converter sees the
            // text.
            if (option.Value is not null && value.Length == 0)
            {
                error = $"{option.Name} needs a value ({option.Value})";
                return false;
            }
            try
            {
                options = option.Apply(options, value);
            }
            catch (FormatException e)
            {
                error = $"{option.Name}: {e.Message}";
                return false;
            }
        }
        return true;
    }

    /// <summary>The usage text: every option on one line.</summary>
    public static string HelpText()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: Koban [options]");
        sb.AppendLine("Runs the game in a window, or without one with --headless.");
        sb.AppendLine();
        sb.AppendLine("Options:");
        // The longest signature, --screenshot FRAME:PATH with 23 characters, makes the column 25
        // wide, so the help texts line up and stay at least two spaces clear.
        var width = s_options.Max(o => Signature(o).Length) + 2;
        foreach (var o in s_options) sb.Append("  ").Append(Signature(o).PadRight(width)).AppendLine(o.Help);
        sb.AppendLine();
        sb.AppendLine("A value may also follow an equals sign: --log=FILE (needed for a value that starts with --).");
        sb.AppendLine("Exit codes: 0 done, 1 failed while running, 2 bad options.");
        return sb.ToString();
    }

    private static string Signature(Option o) => o.Value is null ? o.Name : $"{o.Name} {o.Value}";

    private static long ParseLong(string v, long min)
    {
        // NumberStyles.None admits digits only, so a sign, space or thousands separator fails, and
        // so does a number too large for long; all get the same message.
        if (long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min) return n;
        throw new FormatException($"'{v}' is not a whole number of at least {min}");
    }

    private static ulong ParseSeed(string v) =>
        ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"'{v}' is not a whole number from 0 to {ulong.MaxValue}");

    private static float ParseSeconds(string v)
    {
        // Float style accepts a decimal point and an exponent in the invariant culture, so 0.02
        // and 2e-2 both pass while 1/60 does not. The finite check refuses NaN and Infinity, and
        // the last test zero and negatives.
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s > 0f) return s;
        throw new FormatException($"'{v}' is not a positive number of seconds");
    }

    private static LaunchOptions ApplySize(LaunchOptions o, string v)
    {
        // For 1280x720 the separator is at index 4, giving 1280 and 720. A missing width fails x >
        // 0, a missing height fails to parse, and a second x, as in 1x2x3, stays in the height
        // text and fails there.
        var x = v.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        const int max = 16384;
        if (x > 0
            && int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is > 0 and <= max && h is > 0 and <= max)
            return o with { Width = w, Height = h };
        throw new FormatException($"'{v}' is not WIDTHxHEIGHT with each from 1 to {max} pixels");
    }

    private static ScreenshotRequest ParseScreenshot(string v)
    {
        // Splitting at the first colon leaves later ones in the path: 140:C:/a.png gives frame 140
        // and C:/a.png. The upper bound on the colon's index demands a non-empty path.
        var colon = v.IndexOf(':', StringComparison.Ordinal);
        if (colon > 0 && colon < v.Length - 1
            && long.TryParse(v.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) && frame >= 1)
            return new ScreenshotRequest(frame, v[(colon + 1)..]);
        throw new FormatException($"'{v}' is not FRAME:PATH with a frame number of at least 1");
    }

    /// <summary>
    /// Turns the shared check's false into the FormatException that TryParse reports.
    /// </summary>
    private static Uri ParseUrl(string v) =>
        TryParseServiceUrl(v, out var uri) ? uri : throw new FormatException($"'{v}' is not an absolute http or https URL");

    /// <summary>An absolute http or https address, as the backend service's address must be.</summary>
    internal static bool TryParseServiceUrl(string? v, [NotNullWhen(true)] out Uri? uri) =>
        Uri.TryCreate(v, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
