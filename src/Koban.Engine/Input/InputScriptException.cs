namespace Koban.Engine;

/// <summary>A line of an input script that cannot be used; the message starts with "line N: ".</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException()
    {
    }

    public InputScriptException(string message)
        : base(message)
    {
    }

    public InputScriptException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public InputScriptException(int lineNumber, string problem, Exception? innerException = null)
        : base($"line {lineNumber}: {problem}", innerException)
    {
        LineNumber = lineNumber;
    }

    /// <summary>1-based number of the offending line (0 when not tied to a line).</summary>
    public int LineNumber { get; }
}
