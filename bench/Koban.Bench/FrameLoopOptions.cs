using System.Globalization;

namespace Koban.Bench;

/// <summary>Reads the "--name N" pairs of a timed frame loop's command line into named whole numbers that start at their defaults.</summary>
public static class FrameLoopOptions
{
    /// <summary>Fills <paramref name="values"/> from <paramref name="args"/>; false (with the usage on standard error) for an unknown name or a bad number.</summary>
    public static bool TryRead(string[] args, Dictionary<string, int> values)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(values);
        for (var i = 0; i < args.Length; i += 2)
        {
            var name = args[i].StartsWith("--", StringComparison.Ordinal) ? args[i][2..] : "";
            if (!values.ContainsKey(name) || i + 1 >= args.Length
                || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                Console.Error.WriteLine($"Bad option {args[i]}; use " + string.Join(" ", values.Keys.Select(static k => $"--{k} N")) + ".");
                return false;
            }
            values[name] = value;
        }
        return true;
    }
}
