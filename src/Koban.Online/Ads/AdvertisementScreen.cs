using System.Numerics;
using Koban.Contracts;
using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Online.Ads;

/// <summary>
/// The full-screen advertisement, kept across scene changes and shown while an advertisement is on. It covers the
/// screen with a UI layer above every other, so the UI under it takes no pointer. The player closes it with its close button (top-right; selected while the advertisement shows, so
/// "Submit" presses it) or Escape. The window draws the advertisement's picture over this layer.
/// </summary>
public sealed class AdvertisementScreen : Component
{
    public const string ObjectName = "Advertisement";

    /// <summary>Above every UI root the game makes.</summary>
    public const int SortOrder = 30_000;

    /// <summary>Side of the square close button, in pixels.</summary>
    public const float CloseButtonSize = 56f;

    /// <summary>Gap between the close button and the screen's top and right edges, in pixels.</summary>
    public const float CloseButtonMargin = 16f;

    private AdvertisingClient? _client;
    private UiRoot? _root;
    private UiButton? _close;
    private SceneObject? _selectedBefore;

    /// <summary>The advertisement on the screen, or null.</summary>
    public AdvertisementInfo? Ad { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>The close button, in screen pixels (origin top-left, y down).</summary>
    public RectF CloseButtonRect => _close.Alive() is { } c ? c.Rect.ScreenRect : default;

    internal void Bind(AdvertisingClient client) => _client = client;

    protected override void OnCreated()
    {
        _root = SceneObject.Add<UiRoot>();
        _root.SortOrder = SortOrder;
        // Invisible cover: the picture is the window's to draw; the cover only takes the pointer.
        var cover = SceneObject.Add<UiImage>();
        cover.Color = Color.Clear;
        var closeObject = World.CreateObject("Close", Transform);
        var rect = closeObject.Add<UiRect>();
        rect.SetAnchors(Vector2.One, Vector2.One);
        rect.Pivot = Vector2.One;
        rect.AnchoredPosition = new Vector2(-CloseButtonMargin, -CloseButtonMargin);
        rect.SizeDelta = new Vector2(CloseButtonSize, CloseButtonSize);
        closeObject.Add<UiImage>().Color = Color.Clear;
        _close = closeObject.Add<UiButton>();
        _close.Clicked.Add(CloseClicked);
        SceneObject.SetActive(Ad is not null);
    }

    protected override void OnFrame()
    {
        if (Ad is not null && World.Input.GetKeyDown(Key.Escape)) CloseClicked();
    }


    internal void Open(AdvertisementInfo ad, bool testMode)
    {
        Ad = ad;
        TestMode = testMode;
        SceneObject.SetActive(true);
        // Keyboard and gamepad go to the close button, not to the screen underneath.
        _selectedBefore = World.Ui.Selected;
        World.Ui.Selected = _close.Alive()?.SceneObject;
    }

    internal void Hide()
    {
        Ad = null;
        SceneObject.SetActive(false);
        if (World.Ui.Selected is null || World.Ui.Selected == _close.Alive()?.SceneObject) World.Ui.Selected = _selectedBefore.Alive();
        _selectedBefore = null;
    }

    private void CloseClicked()
    {
        if (_client is not null) _client.Close();
        else Hide();
    }
}
