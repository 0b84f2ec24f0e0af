namespace Koban.App;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        using var cancel = new CancellationTokenSource();
        // Ctrl+C ends the run after the current frame, so preferences and the dump are still written.
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            cancel.Cancel();
        };
        return await App.RunAsync(args, Console.Out, Console.Error, cancel.Token);
    }
}
