/*
 * Builds the shooter's pause menu in code and hands its controls to an InGameMenuManager, which
 * Create returns. Create puts the frame-rate text on the caller's HUD canvas and everything else
 * under one root on a separate canvas, so the menu can be shown or hidden as a whole without
 * touching the HUD. The private helpers make the rows, the controls picture and the keyboard and
 * gamepad links. Here the controls are only created and wired; their starting values and what they
 * change are left to the manager.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

/// <summary>
/// The shooter's pause menu ("Pause Menu" opens it: Tab or the gamepad's Start): look sensitivity, inverted look,
/// shadows, invincibility and the frame-rate display, the controls picture, and resume. Also the frame-rate display
/// at the top right under the enemy counter, hidden until switched on.
/// </summary>
public static class PauseMenu
{
    public const string MenuRootName = "Pause Menu";

    /// <summary>Range of the look sensitivity slider.</summary>
    public const float MinSensitivity = 0.1f;

    public const float MaxSensitivity = 3f;

    /// <summary>
    /// Rows are placed down from the panel's top and the two buttons up from its bottom: the last
    /// row ends at −300 − 18 = −318, the buttons begin at −470 + 60 + 28 = −382. A new row of 50
    /// needs a taller panel.
    /// </summary>
    private static readonly Vector2 s_panelSize = new(680f, 470f);

    public static InGameMenuManager Create(Scene scene, UiRoot hud)
    {
        var fps = CatchScreen.Text(hud, "Frame Rate", "", 18f, CatchScreen.TopRight, new Vector2(-60f, -92f), new Vector2(100f, 24f), UiAlign.Right, PlayerHud.QuietColor);
        // Only the text's object is switched off; the counter sits on an object of its own and
        // stays active.
        fps.SceneObject.SetActive(false);
        scene.CreateObject("Frame Rate Counter").Add<FramerateCounter>().uiText = fps;

        var canvas = CatchScreen.AddCanvas(scene);
        canvas.SceneObject.Name = "Pause Menu Canvas";
        // A separate canvas with its own sort order lets the menu be layered apart from the HUD
        // canvas.
        canvas.SortOrder = 40;
        var root = PlayerHud.Stretched(canvas, MenuRootName);
        // The dark, half-transparent sheet is on the root itself, so it comes and goes with the
        // menu.
        root.SceneObject.Add<UiImage>().Color = new Color(0f, 0f, 0f, 0.55f);
        var panel = CatchScreen.Panel(root, "Panel", CatchScreen.Centre, Vector2.Zero, s_panelSize, new Color(0.06f, 0.08f, 0.14f, 0.94f));
        CatchScreen.Text(panel, "Title", "ポーズ  Paused", 34f, CatchScreen.Top, new Vector2(0f, -38f), new Vector2(520f, 48f), color: Palette.Gold);

        // The manager must exist before the controls below, which are stored in it, and before the
        // buttons, whose handlers call it.
        var manager = scene.CreateObject("In Game Menu").Add<InGameMenuManager>();
        manager.menuRoot = root.SceneObject;
        manager.lookSensitivitySlider = Slider(panel, "視点感度  Look sensitivity", -100f);
        manager.invertYToggle = Toggle(panel, "上下反転  Invert look", -150f);
        manager.shadowsToggle = Toggle(panel, "影  Shadows", -200f);
        manager.invincibilityToggle = Toggle(panel, "無敵  Invincible", -250f);
        manager.framerateToggle = Toggle(panel, "フレームレート  Frame rate", -300f);
        // A direction or "Submit" on the opened menu starts at the top; while the menu is hidden the slider is not interactable.
        canvas.FirstSelected = manager.lookSensitivitySlider;

        var controls = CatchScreen.Button(panel, "Controls Button", "操作  Controls", CatchScreen.Bottom, new Vector2(-140f, 60f), new Vector2(250f, 56f), CatchScreen.QuietButtonColor);
        var resume = CatchScreen.Button(panel, "Resume Button", "再開  Resume", CatchScreen.Bottom, new Vector2(140f, 60f), new Vector2(250f, 56f));
        resume.Clicked.Add(manager.ClosePauseMenu);
        manager.controlImage = ControlsPicture(root);
        // A lambda is needed because the method takes an argument; true asks for the picture to be
        // shown.
        controls.Clicked.Add(() => manager.OnShowControlButtonClicked(true));
        // Resume closes the column, so Down from the frame-rate row lands on it. Controls stands
        // beside Resume and is linked by hand below.
        LinkColumn([manager.lookSensitivitySlider, manager.invertYToggle, manager.shadowsToggle, manager.invincibilityToggle, manager.framerateToggle, resume]);
        // Controls is reached with Left from Resume. Up from it leads to the frame-rate row, but
        // Down from that row goes to Resume, as a control holds only one target per direction.
        controls.Navigation = UiNavigationMode.Explicit;
        controls.NavigateUp = manager.framerateToggle;
        controls.NavigateRight = resume;
        resume.NavigateLeft = controls;

        var screenshot = scene.CreateObject("Screenshot").Add<TakeScreenshot>();
        // Hangs from the root, not the central panel, so it sits in the screen's corner yet still
        // disappears with the menu.
        var screenshotPanel = CatchScreen.Place(root, "Screenshot Panel", CatchScreen.BottomRight, new Vector2(-130f, 80f), new Vector2(220f, 120f));
        CatchScreen.Button(screenshotPanel, "Screenshot Button", "撮影  Screenshot", CatchScreen.Top, new Vector2(0f, -24f), new Vector2(220f, 44f)).Clicked.Add(screenshot.OnTakeScreenshotButtonPressed);
        screenshot.previewImage = CatchScreen.Place(screenshotPanel, "Preview", CatchScreen.Bottom, new Vector2(0f, 34f), new Vector2(120f, 68f)).SceneObject.Add<UiTextureImage>();
        screenshot.screenshotPanel = screenshotPanel.SceneObject;
        // Switched off last, once the button and preview are built and the component holds its
        // references.
        screenshotPanel.SceneObject.SetActive(false);
        return manager;
    }

    /// <summary>Up and down walk the rows in order; the controls sit at different x, so nearest-neighbour steps would skip rows.</summary>
    private static void LinkColumn(UiControl[] column)
    {
        // The ends do not wrap: with six controls, index 0 gets no Up and index 5 no Down, while
        // index 2 links to 1 and 3. Left and Right are not set here.
        for (var i = 0; i < column.Length; i++)
        {
            column[i].Navigation = UiNavigationMode.Explicit;
            column[i].NavigateUp = i > 0 ? column[i - 1] : null;
            column[i].NavigateDown = i + 1 < column.Length ? column[i + 1] : null;
        }
    }

    private static UiSlider Slider(UiImage panel, string caption, float y)
    {
        Caption(panel, caption, y);
        // The slider's left edge is 160 − 130 = 30, the same as a toggle box's 48 − 18 = 30, so
        // all rows line up.
        var rect = CatchScreen.Place(panel, "Look Sensitivity", CatchScreen.Top, new Vector2(160f, y), new Vector2(260f, 22f));
        var track = PlayerHud.Stretched(rect, "Track").SceneObject.Add<UiImage>();
        track.Color = new Color(0.25f, 0.28f, 0.36f);
        var fillArea = PlayerHud.Stretched(rect, "Fill Area", 4f);
        var fill = PlayerHud.Stretched(fillArea, "Fill");
        fill.SceneObject.Add<UiImage>().Color = Palette.Teal;
        var handleArea = PlayerHud.Stretched(rect, "Handle Area");
        // The 8 units at each side are half the handle's width of 16, so at either end of the
        // range the handle stays within the track.
        handleArea.Stretch(8f, 0f, 8f, 0f);
        var handle = PlayerHud.Stretched(handleArea, "Handle");
        handle.SizeDelta = new Vector2(16f, 10f);
        var handleImage = handle.SceneObject.Add<UiImage>();
        handleImage.Color = Color.White;
        var slider = rect.SceneObject.Add<UiSlider>();
        slider.MinValue = MinSensitivity;
        slider.MaxValue = MaxSensitivity;
        slider.TargetGraphic = handleImage;
        slider.Tints = SelectedGlow();
        // The slider moves these two rectangles to show its value, so they are the inner Fill and
        // Handle, not the areas that bound them.
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    private static UiToggle Toggle(UiImage panel, string caption, float y)
    {
        Caption(panel, caption, y);
        // The caption also names the object, so two toggles with the same caption would share a
        // name.
        var rect = CatchScreen.Place(panel, caption, CatchScreen.Top, new Vector2(48f, y), new Vector2(36f, 36f));
        var box = rect.SceneObject.Add<UiImage>();
        box.Color = Color.White;
        var check = PlayerHud.Stretched(rect, "Check", 7f).SceneObject.Add<UiImage>();
        check.Color = Palette.Teal;
        // The mark lies over the box and must not take the pointer's hits meant for the toggle.
        check.RaycastTarget = false;
        var toggle = rect.SceneObject.Add<UiToggle>();
        toggle.TargetGraphic = box;
        toggle.Tints = SelectedGlow();
        toggle.Checkmark = check;
        return toggle;
    }

    private static void Caption(UiImage panel, string caption, float y) =>
        CatchScreen.Text(panel, caption + " Caption", caption, 21f, CatchScreen.Top, new Vector2(-165f, y), new Vector2(310f, 32f), UiAlign.Right, CatchScreen.Ink);

    // Keyboard and gamepad players must see which control they are on.
    private static UiTintSet SelectedGlow() => UiTintSet.Default with { Selected = Palette.Gold };

    /// <summary>The controls picture over the menu; "Pause Menu" or "Cancel" hides it first.</summary>
    private static SceneObject ControlsPicture(UiRect root)
    {
        // Placed under the root after the panel, at 640 by 520 taller than the panel's 470 but 40
        // narrower.
        var picture = CatchScreen.Panel(root, "Controls", CatchScreen.Centre, Vector2.Zero, new Vector2(640f, 520f), new Color(0.03f, 0.04f, 0.08f, 0.97f));
        CatchScreen.Text(picture, "Title", "操作  Controls", 30f, CatchScreen.Top, new Vector2(0f, -34f), new Vector2(560f, 44f), color: Palette.Gold);
        (string action, string keys)[] rows =
        [
            ("移動  Move", "W A S D / 左スティック"),
            ("視点  Look", "マウス Mouse / 右スティック"),
            ("ジャンプ  Jump, jetpack", "Space / A"),
            ("ダッシュ  Sprint", "Shift / L3"),
            ("しゃがむ  Crouch", "C / B"),
            ("射撃  Fire", "左クリック / RT"),
            ("照準  Aim", "右クリック / LT"),
            ("武器  Weapons", "1–6, Q E, ホイール / Y"),
            ("メニュー  Menu", "Tab / Start"),
        ];
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows step down 44 units from −88: row 0 is at −88 and row 8 at −440, ending at −455
            // inside the 520 high picture. One more row would end at −499.
            var y = -88f - i * 44f;
            CatchScreen.Text(picture, "Action " + i, rows[i].action, 20f, CatchScreen.Top, new Vector2(-150f, y), new Vector2(290f, 30f), UiAlign.Right, PlayerHud.QuietColor);
            CatchScreen.Text(picture, "Keys " + i, rows[i].keys, 20f, CatchScreen.Top, new Vector2(150f, y), new Vector2(290f, 30f), UiAlign.Left, CatchScreen.Ink);
        }
        // Starts hidden; the manager gets this object and the Controls button asks it to show the
        // picture.
        picture.SceneObject.SetActive(false);
        return picture.SceneObject;
    }
}
