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

    public int Run(params string[] args) => App.App.Run(args, Stdout, Stderr);

    /// <summary>Runs headless with a temporary data folder and returns the parsed dump.</summary>
    public JsonDocument RunAndDump(params string[] args)
    {
        var dump = Path.Combine(Folder, $"dump-{Guid.NewGuid():N}.json");
        var code = Run([.. args, "--headless", "--data-dir", DataDir, "--dump", dump]);
        Assert.True(code == 0, $"exit {code}: {Stderr}");
        return JsonDocument.Parse(File.ReadAllBytes(dump));
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
