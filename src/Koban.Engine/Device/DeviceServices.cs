namespace Koban.Engine;

/// <summary>The device's services for one world: data folder, preference store, protected credentials, screen.</summary>
public sealed class DeviceServices
{
    private readonly Lazy<string> _dataDirectory;

    internal DeviceServices(World world, WorldOptions options)
    {
        World = world;
        var configured = options.DataDirectory;
        _dataDirectory = new Lazy<string>(() =>
            DataFolder.Resolve(configured, Environment.GetEnvironmentVariable, DataFolder.Home(Environment.GetEnvironmentVariable)));
        Prefs = new PreferenceStore(this);
        Credentials = new CredentialStore(this);
        Screen = new ScreenSettings(options.ScreenWidth, options.ScreenHeight);
    }

    public World World { get; }

    /// <summary>
    /// The per-user data folder: the world's configured one, else <c>$XDG_DATA_HOME/koban</c>, else
    /// <c>~/.local/share/koban</c>. It is created by the first service that writes to it
    /// (see <see cref="EnsureDataDirectory"/>).
    /// </summary>
    public string DataDirectory => _dataDirectory.Value;

    /// <summary>Key-value preferences, kept in the data folder.</summary>
    public PreferenceStore Prefs { get; }

    /// <summary>Secrets, encrypted at rest in the data folder.</summary>
    public CredentialStore Credentials { get; }

    /// <summary>Screen size and orientation.</summary>
    public ScreenSettings Screen { get; }

    /// <summary>Writes files atomically; the one place the device's files are replaced.</summary>
    internal AtomicFile Files { get; } = new();

    /// <summary>Creates the data folder (owner-only) if needed and returns its path.</summary>
    public string EnsureDataDirectory()
    {
        var path = DataDirectory;
        DataFolder.Create(path);
        return path;
    }
}
