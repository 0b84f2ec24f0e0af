using System.Runtime.CompilerServices;

namespace Koban.Engine.Hosting;

/// <summary>
/// Whether the game asked to end, per world. A component calls <c>AppLifetime.Of(World).RequestQuit()</c>;
/// the host that runs the world checks <see cref="QuitRequested"/> after each frame and stops.
/// </summary>
public sealed class AppLifetime
{
    private static readonly ConditionalWeakTable<World, AppLifetime> s_byWorld = [];

    private AppLifetime()
    {
    }

    /// <summary>The lifetime of <paramref name="world"/>; the same instance for the world's whole life.</summary>
    public static AppLifetime Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return s_byWorld.GetValue(world, static _ => new AppLifetime());
    }

    /// <summary>True once the game asked to end.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The process exit code the game asked for (0 unless given).</summary>
    public int ExitCode { get; private set; }

    /// <summary>Asks the host to end after the current frame. The first request's exit code stands.</summary>
    public void RequestQuit(int exitCode = 0)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        ExitCode = exitCode;
    }
}
