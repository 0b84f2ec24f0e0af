namespace Koban.Engine;

/// <summary>How a world is set up.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the world's random generator.</summary>
    public ulong Seed { get; init; }

    /// <summary>Log to write to; a new one when null.</summary>
    public DebugLog? Log { get; init; }

    /// <summary>Rethrow errors from components instead of logging them and going on (tests use this).</summary>
    public bool RethrowErrors { get; init; }

    /// <summary>Per-user data folder (preferences, credentials, database); null: the platform default.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Screen size the game sees, in pixels.</summary>
    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>True when nothing is drawn (no window).</summary>
    public bool Headless { get; init; } = true;
}
