namespace Koban.LoadTest;

/// <summary>Prints results as they come and counts the goals that were missed.</summary>
internal sealed class Report
{
    public int Missed { get; private set; }

    public void Note(string line) => Console.WriteLine("  " + line);

    public void Add(LatencyLog log, bool met, string goal)
    {
        Console.WriteLine($"  {log.Summary()}  {(met ? "MET" : "MISSED")}: {goal}");
        Missed += met ? 0 : 1;
    }

    public void Check(string line, bool met)
    {
        Console.WriteLine($"  {line}  {(met ? "MET" : "MISSED")}");
        Missed += met ? 0 : 1;
    }
}
