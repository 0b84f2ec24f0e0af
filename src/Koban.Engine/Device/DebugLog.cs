namespace Koban.Engine;

/// <summary>Levels of the debug log.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The debug log. Each entry goes to the attached sinks as one line: the level, a tab, the message.
/// Messages are kept in <see cref="Entries"/> (bounded) so tests and tools can read them back.
/// </summary>
public sealed class DebugLog
{
    private const int MaxKept = 10_000;
    private readonly List<(LogLevel Level, string Message)> _entries = [];
    private readonly List<TextWriter> _sinks = [];
    private readonly Lock _lock = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get
        {
            lock (_lock) return _entries.ToArray();
        }
    }

    /// <summary>Adds a writer that receives every entry; the log does not own it.</summary>
    public void AddSink(TextWriter writer)
    {
        lock (_lock) _sinks.Add(writer);
    }

    public void RemoveSink(TextWriter writer)
    {
        lock (_lock) _sinks.Remove(writer);
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Formats one entry as it appears in a log file.</summary>
    public static string Format(LogLevel level, string message) =>
        $"{LevelName(level)}\t{message.Replace("\r", "", StringComparison.Ordinal).Replace('\n', ' ')}";

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    /// <summary>True when some entry's message equals <paramref name="message"/>.</summary>
    public bool Contains(string message)
    {
        lock (_lock) return _entries.Exists(e => e.Message == message);
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            if (_entries.Count == MaxKept) _entries.RemoveRange(0, MaxKept / 10);
            _entries.Add((level, message));
            if (_sinks.Count == 0) return;
            var line = Format(level, message);
            foreach (var s in _sinks)
            {
                s.WriteLine(line);
                s.Flush();
            }
        }
    }
}
