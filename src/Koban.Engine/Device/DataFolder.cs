namespace Koban.Engine;

/// <summary>Where the per-user data folder lives and how it is created.</summary>
internal static class DataFolder
{
    /// <summary>Read, write and search for the owner only: the folder holds the credential key.</summary>
    internal const UnixFileMode OwnerOnlyDirectory = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// The configured folder when given, else <c>$XDG_DATA_HOME/koban</c> (an absolute path only, as the base
    /// directory rules ask), else <c>~/.local/share/koban</c>.
    /// </summary>
    internal static string Resolve(string? configured, Func<string, string?> environment, string? home)
    {
        if (!string.IsNullOrWhiteSpace(configured)) return Path.GetFullPath(configured);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "koban");
        if (string.IsNullOrWhiteSpace(home))
            throw new InvalidOperationException("No per-user data folder: set a data directory, XDG_DATA_HOME or HOME.");
        return Path.Combine(home, ".local", "share", "koban");
    }

    /// <summary>The user's home folder as the process sees it.</summary>
    internal static string? Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        return string.IsNullOrWhiteSpace(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }

    /// <summary>Creates the folder (owner-only on Unix) if it does not exist yet.</summary>
    internal static void Create(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, OwnerOnlyDirectory);
    }
}
