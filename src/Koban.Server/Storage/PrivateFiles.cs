namespace Koban.Server.Storage;

/// <summary>
/// The SQLite database is readable by its owner only: a folder the service creates is 0700 and the database
/// file 0600 (SQLite gives its -wal and -shm files the database file's mode). An existing database file is
/// narrowed to 0600; an existing folder is left as it is, since it may be shared (the current folder, /tmp).
/// </summary>
internal static class PrivateFiles
{
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void CreateDatabaseFile(string databasePath)
    {
        var full = Path.GetFullPath(databasePath);
        var directory = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(directory) && !Directory.Exists(directory))
        {
            CreateFolder(directory);
        }

        if (OperatingSystem.IsWindows())
        {
            return;
        }

        foreach (var path in new[] { full, full + "-wal", full + "-shm" })
        {
            if (File.Exists(path))
            {
                File.SetUnixFileMode(path, OwnerOnlyFile);
            }
        }

        if (!File.Exists(full))
        {
            try
            {
                // Created here, empty, so SQLite opens a file that was never readable by others.
                using var created = new FileStream(full, new FileStreamOptions
                {
                    Mode = FileMode.CreateNew,
                    Access = FileAccess.Write,
                    UnixCreateMode = OwnerOnlyFile,
                });
            }
            catch (IOException) when (File.Exists(full))
            {
                // Another instance created it first, with the same mode.
            }
        }
    }

    private static void CreateFolder(string directory)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(directory);
            return;
        }

        // Missing parents are created owner-only too: every folder made here is the service's own.
        var parent = Path.GetDirectoryName(directory);
        if (!string.IsNullOrEmpty(parent) && !Directory.Exists(parent))
        {
            CreateFolder(parent);
        }

        Directory.CreateDirectory(directory, OwnerOnlyFolder);
    }
}
