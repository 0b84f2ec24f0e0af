using System.Numerics;
using Koban.Contracts;
using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Online.Ads;

/// <summary>
/// The full-screen advertisement, kept across scene changes and shown while an advertisement is on: a UI layer
/// above every other, in the advertisement's colours, with its title, text and address, so the UI under it takes no
/// pointer. The player closes it with its close button (top-right; selected while the advertisement shows, so
/// "Submit" presses it) or Escape.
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
    private const float TitleSize = 64f;
    private const float BodySize = 30f;
    private const float SmallSize = 20f;

    private UiButton? _close;
    private UiImage? _cover;
    private UiImage? _closeFace;
    private UiLabel? _tag;
    private UiLabel? _title;
    private UiLabel? _body;
    private UiLabel? _address;
    private UiLabel? _closeMark;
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
        _cover = SceneObject.Add<UiImage>();
        _tag = Label("Tag", new Vector2(0.04f, 0.9f), new Vector2(0.5f, 0.94f), SmallSize, UiAlign.TopLeft);
        _title = Label("Title", new Vector2(0.05f, 0.55f), new Vector2(0.95f, 0.7f), TitleSize, UiAlign.Center);
        _body = Label("Body", new Vector2(0.15f, 0.25f), new Vector2(0.85f, 0.53f), BodySize, UiAlign.Top);
        _address = Label("Address", new Vector2(0.05f, 0.06f), new Vector2(0.95f, 0.12f), SmallSize, UiAlign.Center);
        var closeObject = World.CreateObject("Close", Transform);
        var rect = closeObject.Add<UiRect>();
        rect.SetAnchors(Vector2.One, Vector2.One);
        rect.Pivot = Vector2.One;
        rect.AnchoredPosition = new Vector2(-CloseButtonMargin, -CloseButtonMargin);
        rect.SizeDelta = new Vector2(CloseButtonSize, CloseButtonSize);
        _closeFace = closeObject.Add<UiImage>();
        _closeMark = LabelUnder(closeObject, "Mark", Vector2.Zero, Vector2.One, 36f, UiAlign.Center);
        _closeMark.Text = "×";
        _close = closeObject.Add<UiButton>();
        _close.Clicked.Add(CloseClicked);
        SceneObject.SetActive(Ad is not null);
    }

    protected override void OnFrame()
    {
        if (Ad is not null && World.Input.GetKeyDown(Key.Escape)) CloseClicked();
    }


    private UiLabel Label(string name, Vector2 anchorMin, Vector2 anchorMax, float size, UiAlign align) =>
        LabelUnder(SceneObject, name, anchorMin, anchorMax, size, align);

    private UiLabel LabelUnder(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, float size, UiAlign align)
    {
        var rect = World.CreateObject(name, parent.Transform).Add<UiRect>();
        rect.SetAnchors(anchorMin, anchorMax);
        rect.SizeDelta = Vector2.Zero;
        var label = rect.SceneObject.Add<UiLabel>();
        label.FontSize = size;
        label.Alignment = align;
        label.RichText = false;
        label.RaycastTarget = false;
        return label;
    }

    internal void Open(AdvertisementInfo ad, bool testMode)
    {
        Ad = ad;
        TestMode = testMode;
        Paint(ad, testMode);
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

    private void Paint(AdvertisementInfo ad, bool testMode)
    {
        var look = AdvertisementLook.Of(ad);
        _cover!.Color = look.Background;
        _tag!.Text = testMode ? "広告（テスト）" : "広告";
        _tag.Color = look.Text with { A = 0.8f };
        _title!.Text = ad.Title;
        _title.Color = look.Text;
        _body!.Text = ad.Body;
        _body.Color = look.Text;
        _address!.Text = ad.ClickUrl;
        _address.Color = look.Text with { A = 0.7f };
        _closeFace!.Color = look.Text with { A = 0.9f };
        _closeMark!.Color = look.Background;
    }

    private void CloseClicked()
    {
        if (_client is not null) _client.Close();
        else Hide();
    }
}
