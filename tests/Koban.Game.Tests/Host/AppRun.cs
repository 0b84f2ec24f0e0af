using System.Text.Json;
using Koban.App;

namespace Koban.Game.Tests.Host;

/// <summary>Runs the executable's entry point in-process in a temporary folder.</summary>
internal sealed class AppRun : IDisposable
{
    public AppRun() => Folder = Directory.CreateTempSubdirectory("koban-app-").FullName;

    public string Folder { get; }

    public string DataDir => Path.Combine(Folder, "data");

    public StringWriter Stdout { get; } = new();

    public StringWriter Stderr { get; } = new();

    private Task _stopped = Task.CompletedTask;

    public int Run(params string[] args) => App.App.Run(args, Stdout, Stderr, Koban.Desktop.DesktopHost.Run, t => _stopped = t);

    /// <summary>Runs headless with a temporary data folder and returns the parsed dump.</summary>
    public JsonDocument RunAndDump(params string[] args)
    {
        var dump = Path.Combine(Folder, $"dump-{Guid.NewGuid():N}.json");
        var code = Run([.. args, "--headless", "--data-dir", DataDir, "--dump", dump]);
        Assert.True(code == 0, $"exit {code}: {Stderr}");
        return JsonDocument.Parse(File.ReadAllBytes(dump));
    }

    public void Dispose()
    {
        // The embedded service stops in the background; its database files live in the folder.
        SpinWait.SpinUntil(() => _stopped.IsCompleted, TimeSpan.FromSeconds(10));
        Directory.Delete(Folder, recursive: true);
    }
}
