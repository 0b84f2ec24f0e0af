using Koban.Engine;

namespace Koban.Game;

/// <summary>
/// Initialises the advertising client when it starts and shows the default advertisement on request: from
/// <see cref="ShowVexoAds"/> or its own GUI button. Nothing happens while no advertisement is ready.
/// </summary>
public sealed class VexoAdsSample2 : Component
{
    internal const string ButtonCaption = "Call ShowVexoAds()";

    private string _gameId = "";

    /// <summary>The identifier set at start.</summary>
    public string GameId => _gameId;

    protected override void OnStarted() => _gameId = AdsSetup.Initialize(World);

    protected override void OnGui()
    {
        // The advertisement covers the whole screen; the button would float over it and could open another.
        if (AdsSetup.Client(World) is { Showing: not null }) return;
        if (World.Gui.LayoutButton(ButtonCaption)) ShowVexoAds();
    }

    public void ShowVexoAds()
    {
        if (AdsSetup.Client(World) is { } ads && ads.IsReady()) ads.Show();
    }
}
