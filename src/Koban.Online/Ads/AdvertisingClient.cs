using Koban.Contracts;
using Koban.Engine;

namespace Koban.Online.Ads;

/// <summary>
/// The game's advertising client. <see cref="Initialize"/> registers the game identifier and, unless placements
/// load on request, starts loading the default placement's advertisement from the backend service. A placement is
/// ready once its advertisement has arrived; <see cref="Show"/> puts it on the full-screen advertisement screen,
/// which the player closes, and loads the next one. Main thread only; loads complete in later frames.
/// </summary>
public sealed class AdvertisingClient
{
    public const string DefaultPlacement = "default";

    /// <summary>How long after a failed load a readiness check may try again, in unscaled seconds.</summary>
    public const float RetryDelay = 10f;

    private readonly World _world;
    private readonly BackendClient _backend;
    private readonly Dictionary<string, PlacementState> _placements = new(StringComparer.Ordinal);
    private AdvertisementScreen _screen;

    public AdvertisingClient(World world, BackendClient backend)
    {
        _world = world;
        _backend = backend;
        _screen = NewScreen();
    }

    /// <summary>The game identifier given to <see cref="Initialize"/>; null before a valid one.</summary>
    public string? GameId { get; private set; }

    public bool IsInitialized => GameId is not null;

    /// <summary>Advertisements are marked as test advertisements.</summary>
    public bool TestMode { get; private set; }

    /// <summary>Placements load only when <see cref="Load"/> asks for them, not at initialisation.</summary>
    public bool PerPlacementLoad { get; private set; }

    /// <summary>The advertisement on the screen, or null.</summary>
    public AdvertisementInfo? Showing { get; private set; }

    /// <summary>Where the advertisement screen's close button is, in screen pixels (origin top-left, y down); empty when none shows.</summary>
    public Engine.UI.RectF CloseButtonRect => _screen.Alive() is { } s && Showing is not null ? s.CloseButtonRect : default;

    /// <summary>Advertisements shown since the game started.</summary>
    public int ShownCount { get; private set; }

    /// <summary>True when <paramref name="gameId"/> is seven decimal digits.</summary>
    public static bool IsValidGameId(string? gameId) => gameId is { Length: 7 } && gameId.All(char.IsAsciiDigit);

    /// <summary>
    /// Registers the game. Asking again with the same identifier keeps what is loaded or on its way; a new
    /// identifier drops what was loaded for the old one. An identifier that is not seven digits is refused (logged) and loads nothing.
    /// </summary>
    public void Initialize(string gameId, bool testMode, bool enablePerPlacementLoad)
    {
        if (!IsValidGameId(gameId))
        {
            _world.Log.Warning($"Advertising: the game identifier '{gameId}' is not seven decimal digits; no advertisement will load.");
            return;
        }
        if (GameId != gameId) _placements.Clear();
        GameId = gameId;
        TestMode = testMode;
        PerPlacementLoad = enablePerPlacementLoad;
        if (!PerPlacementLoad) Load(DefaultPlacement);
    }

    /// <summary>Starts loading an advertisement for <paramref name="placement"/> unless one is loaded or on its way.</summary>
    public void Load(string placement)
    {
        if (GameId is not { } gameId) return;
        var state = State(placement);
        if (state.Ad is not null || state.Loading) return;
        state.Loading = true;
        _backend.FetchAdvertisement(gameId, placement, (ad, _) =>
        {
            // A load started for an identifier since replaced is dropped.
            if (!_placements.TryGetValue(placement, out var current) || !ReferenceEquals(current, state)) return;
            state.Loading = false;
            state.Ad = ad;
            state.RetryAt = ad is null ? _world.Clock.UnscaledTime + RetryDelay : null;
        });
    }

    /// <summary>
    /// Whether an advertisement for <paramref name="placement"/> is loaded and nothing is on the screen. A placement
    /// whose last load failed is loaded again once <see cref="RetryDelay"/> has passed.
    /// </summary>
    public bool IsReady(string placement = DefaultPlacement)
    {
        if (!IsInitialized || !_placements.TryGetValue(placement, out var state)) return false;
        if (state.RetryAt is { } due && !state.Loading && _world.Clock.UnscaledTime >= due) Load(placement);
        return state.Ad is not null && Showing is null;
    }

    /// <summary>Shows the placement's advertisement full-screen if it is ready; otherwise does nothing.</summary>
    public bool Show(string placement = DefaultPlacement)
    {
        if (!IsReady(placement)) return false;
        var state = State(placement);
        Showing = state.Ad;
        state.Ad = null;
        ShownCount++;
        Screen().Open(Showing!, TestMode);
        return true;
    }

    /// <summary>Takes the advertisement off the screen and loads the next one for its placement.</summary>
    public void Close()
    {
        if (Showing is not { } ad) return;
        Showing = null;
        _screen.Alive()?.Hide();
        Load(ad.Placement);
    }

    private PlacementState State(string placement)
    {
        if (!_placements.TryGetValue(placement, out var state)) _placements[placement] = state = new PlacementState();
        return state;
    }

    private AdvertisementScreen Screen() => _screen.Alive() ?? (_screen = NewScreen());

    private AdvertisementScreen NewScreen()
    {
        var screen = _world.Scenes.Persistent.CreateObject(AdvertisementScreen.ObjectName).Add<AdvertisementScreen>();
        screen.Bind(this);
        return screen;
    }

    private sealed class PlacementState
    {
        public AdvertisementInfo? Ad;
        public bool Loading;

        /// <summary>When the last load failed: the unscaled time from which a readiness check loads again.</summary>
        public float? RetryAt;
    }
}
