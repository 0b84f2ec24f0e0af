namespace Koban.Engine.Hosting;

/// <summary>
/// Whether the game asked to end, per world. A component calls <c>AppLifetime.Of(World).RequestQuit()</c>;
/// the host that runs the world checks <see cref="QuitRequested"/> after each frame and stops. It lives in the
/// world's services, registered on first use.
/// </summary>
public sealed class AppLifetime
{
    private readonly World _world;

    private AppLifetime(World world) => _world = world;

    /// <summary>The lifetime of <paramref name="world"/>; the same instance for the world's whole life.</summary>
    public static AppLifetime Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var lifetime = world.Services.Find<AppLifetime>();
        if (lifetime is null) world.Services.Add(lifetime = new AppLifetime(world));
        return lifetime;
    }

    private bool _exited;

    /// <summary>
    /// Raised once when the run ends — the window closed, the game quit or the frame limit was reached — while
    /// the scenes are still loaded and before the host saves the preference store: the place for last writes.
    /// </summary>
    public CallbackList Exiting { get; } = new();

    /// <summary>True once the game asked to end.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The process exit code the game asked for (0 unless given).</summary>
    public int ExitCode { get; private set; }

    /// <summary>Raises <see cref="Exiting"/> the first time it is called; hosts call it when their run ends. A listener
    /// that throws is logged and the others still run.</summary>
    public void NotifyExiting()
    {
        if (_exited) return;
        _exited = true;
        Exiting.Raise(_world, null, "Exiting listener");
    }

    /// <summary>Asks the host to end after the current frame. The first request's exit code stands.</summary>
    public void RequestQuit(int exitCode = 0)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        ExitCode = exitCode;
    }
}
