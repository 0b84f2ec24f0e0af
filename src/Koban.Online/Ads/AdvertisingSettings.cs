namespace Koban.Online.Ads;

/// <summary>
/// The application's advertising configuration: the game identifier the advertising service knows it by. A host
/// may register its own in the world's services; without one the components use <see cref="Default"/>.
/// </summary>
public sealed class AdvertisingSettings
{
    public const string DefaultGameId = "4718205";

    public static AdvertisingSettings Default { get; } = new();

    /// <summary>The setting's name in the environment.</summary>
    public const string GameIdVariable = "KOBAN_ADS_GAME_ID";

    /// <summary>Seven decimal digits.</summary>
    public string GameId { get; init; } = DefaultGameId;

    /// <summary>The settings named by <paramref name="env"/> (<see cref="GameIdVariable"/>), else the defaults.</summary>
    public static AdvertisingSettings FromEnvironment(Func<string, string?> env) =>
        env(GameIdVariable) is { Length: > 0 } id ? new AdvertisingSettings { GameId = id.Trim() } : Default;
}
