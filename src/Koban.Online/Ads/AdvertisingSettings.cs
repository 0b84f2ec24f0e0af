namespace Koban.Online.Ads;

/// <summary>
/// The application's advertising configuration: the game identifier the advertising service knows it by. A host
/// may register its own in the world's services; without one the components use <see cref="Default"/>.
/// </summary>
public sealed class AdvertisingSettings
{
    public const string DefaultGameId = "4718205";

    public static AdvertisingSettings Default { get; } = new();

    /// <summary>Seven decimal digits.</summary>
    public string GameId { get; init; } = DefaultGameId;
}
