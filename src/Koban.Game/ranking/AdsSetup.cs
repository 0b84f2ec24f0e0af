using Koban.Engine;
using Koban.Online.Ads;

namespace Koban.Game;

/// <summary>What the two advertisement components share: the configured game identifier and the client.</summary>
internal static class AdsSetup
{
    public static string GameId(World world) => (world.Services.Find<AdvertisingSettings>() ?? AdvertisingSettings.Default).GameId;

    public static AdvertisingClient? Client(World world) => world.Services.Find<AdvertisingClient>();

    /// <summary>Initialises the client with the game identifier, test mode off and per-placement loading off.</summary>
    public static string Initialize(World world)
    {
        var gameId = GameId(world);
        Client(world)?.Initialize(gameId, testMode: false, enablePerPlacementLoad: false);
        return gameId;
    }
}
