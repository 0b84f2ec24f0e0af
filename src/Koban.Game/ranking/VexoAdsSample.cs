using Koban.Engine;

namespace Koban.Game;

/// <summary>Initialises the advertising client with the game identifier when it starts.</summary>
public sealed class VexoAdsSample : Component
{
    private string _gameId = "";

    /// <summary>The identifier set at start.</summary>
    public string GameId => _gameId;

    protected override void OnStarted() => _gameId = AdsSetup.Initialize(World);
}
