/*
 * Assembles the demo screen from a small 3D world, a screen canvas and an immediate-mode panel.
 * Build creates the world and the sound source first, then the canvas that the showcase, the
 * control column and the row share. The showcase returns its two fill images, which the control
 * column ties to its slider. After that the scene runs through its components and listeners: the
 * cube's rotation, the pulse of the world-space bar, the immediate-mode panel and the controls'
 * events.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Rendering;
using Koban.Engine.UI;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

/// <summary>
/// Every UI control on one screen: Japanese texts, a button that plays a sound, a toggle, a slider driving a
/// radial fill, a vertical meter and the volume, a name and a password field, a texture image, a half-transparent
/// group, a row layout with left padding, a world-space bar over a spinning cube, and an immediate-mode log-in panel.
/// </summary>
public sealed partial class UiDemoScene : IGameScene
{
    public string Name => "UiDemo";

    public void Build(Scene scene)
    {
        BuildWorld(scene);
        var sound = scene.CreateObject("Sound").Add<AudioSource>();
        // The tone should be heard on a button click, not when the scene starts.
        sound.AutoPlay = false;
        sound.Clip = Synth.Tone("chime", Synth.Triangle, 660, new Envelope(0.005f, 0.08f, 0.4f, 0.25f), 0.12, 0.6f);

        var root = scene.CreateObject("Canvas").Add<UiRoot>();
        root.ScaleMode = UiScaleMode.ScaleWithScreen;
        // Positions and sizes on this canvas are meant for 1280 x 720. At 2560 x 1440 both ratios
        // are 2, so one unit covers two pixels; 0.5 weighs width and height equally when the
        // ratios differ.
        root.ReferenceResolution = new Vector2(1280, 720);
        root.MatchWidthOrHeight = 0.5f;

        // Must come before the control panel, which needs both images for its volume slider.
        var (radial, meter) = BuildShowcase(root);
        BuildControlPanel(root, sound, [radial, meter]);
        BuildRow(root);
        scene.CreateObject("GuiPanel").Add<DemoGuiPanel>();
    }

    /// <summary>A lit, spinning cube with a world-space health bar floating above it.</summary>
    private static void BuildWorld(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Add<Camera>().BackgroundColor = new Color(0.12f, 0.14f, 0.2f);
        // No rotation is set; the camera looks along +Z at the cube, which stands at z = 0.
        camera.Transform.Position = new Vector3(0, 0, -10);
        scene.CreateObject("Sun").Add<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);

        var cube = scene.CreateObject("Cube");
        cube.Transform.Position = new Vector3(1.2f, -0.9f, 0);
        cube.Add<MeshFilter>().SharedMesh = MeshFactory.Cube();
        cube.Add<MeshRenderer>().SharedMaterial = new Material("Cube") { Color = new Color(0.9f, 0.55f, 0.2f) };
        cube.Add<ConstantRotation>().rotatingSpeed = 45f;

        // A separate object, not a child of the cube, so the bar does not spin with it.
        var barRoot = scene.CreateObject("Health Bar").Add<UiRoot>();
        barRoot.Space = UiRootSpace.World;
        barRoot.Rect.SizeDelta = new Vector2(200, 28);
        barRoot.Transform.Position = new Vector3(1.2f, 0.05f, 0);
        // Turns UI units into world units: 200 x 28 becomes 2 x 0.28.
        barRoot.Transform.LocalScale = new Vector3(0.01f);
        Fill(Place(barRoot, "Back", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero)).Color = new Color(0.1f, 0.1f, 0.1f, 0.85f);
        var bar = Fill(Place(barRoot, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-8, -8)));
        bar.Color = new Color(0.85f, 0.2f, 0.25f);
        bar.FillMethod = UiFillMethod.Horizontal;
        // Only a starting amount: BarPulse overwrites it each frame with values between 0.2 and
        // 0.9.
        bar.FillAmount = 0.7f;
        barRoot.SceneObject.Add<BarPulse>().bar = bar;
    }

    /// <summary>The radial fill, the texture image and the half-transparent group along the top, the vertical meter below.</summary>
    private static (UiImage Radial, UiImage Meter) BuildShowcase(UiRoot root)
    {
        // Anchor and pivot in the top-left corner make x count right from that corner and negative
        // y count down. The 160-unit items at -40 thus end at -200, and their captions start 5
        // units below.
        var top = new Vector2(0, 1);
        var radial = Fill(Place(root, "Radial", top, top, new Vector2(480, -40), new Vector2(160, 160), pivot: top));
        radial.Sprite = Sprites.Circle(128, Color.White);
        radial.Color = new Color(0.35f, 0.8f, 1f);
        radial.FillMethod = UiFillMethod.Radial360;
        radial.FillOrigin = 2;
        radial.FillAmount = 0.65f;
        Caption(root, "放射状フィル", new Vector2(480, -205), 160);

        var raw = Place(root, "Texture", top, top, new Vector2(670, -40), new Vector2(200, 160), pivot: top).SceneObject.Add<UiTextureImage>();
        // Squares of 8 pixels give 8 columns and 6 rows, each shown at about 25 x 27 units.
        raw.Texture = DemoArt.Checker(64, 48);
        Caption(root, "テクスチャ画像", new Vector2(670, -205), 200);

        var groupRect = Place(root, "Faded Group", top, top, new Vector2(900, -40), new Vector2(340, 160), pivot: top);
        Fill(groupRect).Color = new Color(0.95f, 0.6f, 0.15f);
        var group = groupRect.SceneObject.Add<UiGroup>();
        // Set on the group, the alpha fades the background, the text and the button together, and
        // the next line locks the button without touching it.
        group.Alpha = 0.5f;
        group.Interactable = false;
        Label(Place(groupRect, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, -20)), "半透明のグループ (α 0.5)\n中のボタンは押せません", 20, Color.White);
        var locked = Place(groupRect, "Locked", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(200, 40), pivot: new Vector2(0.5f, 0));
        MakeButton(locked, "押せません", new Color(0.2f, 0.3f, 0.7f));

        var meterBack = Place(root, "Meter", top, top, new Vector2(500, -260), new Vector2(48, 220), pivot: top);
        Fill(meterBack).Color = new Color(0.3f, 0.3f, 0.35f);
        var meter = Fill(Stretched(meterBack, "Level", 4));
        meter.Color = new Color(0.3f, 0.85f, 0.35f);
        meter.FillMethod = UiFillMethod.Vertical;
        // Equals the slider's starting value; the control panel sets both fills from the slider
        // once it is built.
        meter.FillAmount = 0.65f;
        var note = Label(Place(root, "Note", top, top, new Vector2(560, -260), new Vector2(100, 220), pivot: top),
            "縦のフィルは音量に合わせて伸び縮みします", 16, new Color(0.8f, 0.85f, 0.95f));
        note.Alignment = UiAlign.BottomRight;
        return (radial, meter);
    }

    /// <summary>A row of four cells laid out with left padding and spacing.</summary>
    private static void BuildRow(UiRoot root)
    {
        // Anchored to the bottom-left corner; the row ends at 1240, in line with the right edge of
        // the faded group.
        var rowRect = Place(root, "Row", Vector2.Zero, Vector2.Zero, new Vector2(480, 40), new Vector2(760, 90), pivot: Vector2.Zero);
        Fill(rowRect).Color = new Color(1, 1, 1, 0.12f);
        var row = rowRect.SceneObject.Add<UiRowLayout>();
        row.Padding = new UiPadding(left: 40, right: 10, top: 10, bottom: 10);
        row.Spacing = 12;
        // The cells below are created with zero size and depend on the layout for both dimensions.
        // Padding and three gaps leave 674 units of width, or 168.5 a cell when shared equally.
        row.ControlChildWidth = row.ControlChildHeight = true;
        string[] names = ["一", "二", "三", "四"];
        for (var i = 0; i < names.Length; i++)
        {
            var cell = Place(rowRect, "Cell " + names[i], Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            // Runs from 0 for the first cell to 1 for the fourth. The divisor is the number of
            // cells less one, so it has to change with the names.
            Fill(cell).Color = Color.Lerp(new Color(0.3f, 0.75f, 0.4f), new Color(0.3f, 0.45f, 0.9f), i / 3f);
            Label(Place(cell, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "レイアウト " + names[i], 22, Color.White).Alignment = UiAlign.Center;
        }
    }
}
