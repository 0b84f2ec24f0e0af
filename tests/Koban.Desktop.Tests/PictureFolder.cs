namespace Koban.Desktop.Tests;

/// <summary>A temporary folder for a test's pictures, copied on disposal to KOBAN_KEEP_SCREENSHOTS when it names a folder.</summary>
public sealed class PictureFolder(string prefix) : IDisposable
{
    public const string KeepVariable = "KOBAN_KEEP_SCREENSHOTS";

    private readonly string m_Folder = Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>Where the picture called <paramref name="name"/> goes.</summary>
    public string PathOf(string name) => Path.Combine(m_Folder, name + ".png");

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable(KeepVariable) is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(m_Folder)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
        }
        Directory.Delete(m_Folder, recursive: true);
    }
}
