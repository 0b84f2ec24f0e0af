namespace Koban.Engine;

/// <summary>The device's services for one world: data folder, preference store, protected credentials, screen.</summary>
public sealed class DeviceServices
{
    internal DeviceServices(World world, WorldOptions options)
    {
        World = world;
        DataDirectory = options.DataDirectory;
    }

    public World World { get; }

    /// <summary>The per-user data folder; null until the device services are configured.</summary>
    public string? DataDirectory { get; }
}
