using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Rendering;
using Koban.Engine.UI;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

/// <summary>
/// The building blocks the catch game's screens share: a camera and light, a canvas laid out for 1280 × 720
/// that scales with the screen, texts and buttons placed by anchor.
/// </summary>
internal static class CatchScreen
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    public static readonly Color Ink = Color.FromHex("#FFF6E0");
    public static readonly Color Backdrop = Color.FromHex("#1B2236");
    public static readonly Color ButtonColor = Color.FromHex("#B8322E");
    public static readonly Color QuietButtonColor = Color.FromHex("#3D4A6B");

    /// <summary>The gold a selected button turns towards, so keyboard and gamepad players see where "Submit" goes.</summary>
    private static readonly Color s_selectedGlow = Color.FromHex("#F4C542");

    /// <summary>
    /// The scene's main camera at <paramref name="position"/> with <paramref name="euler"/> (degrees), and a sun.
    /// The camera carries the scene's audio listener unless <paramref name="listener"/> is false (the scene puts it
    /// where the player is itself).
    /// </summary>
    public static Camera AddCamera(Scene scene, Vector3 position, Vector3 euler, float fieldOfView, Color background, bool listener = true)
    {
        var o = scene.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        o.Transform.SetPositionAndRotation(position, MathEx.Euler(euler));
        if (listener) o.Add<AudioListener>();
        var camera = o.Add<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.BackgroundColor = background;
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.Add<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;
        return camera;
    }

    public static UiRoot AddCanvas(Scene scene)
    {
        var root = scene.CreateObject("Canvas").Add<UiRoot>();
        root.ScaleMode = UiScaleMode.ScaleWithScreen;
        root.ReferenceResolution = new Vector2(1280f, 720f);
        root.MatchWidthOrHeight = 0.5f;
        return root;
    }

    /// <summary>An element centred on <paramref name="position"/> (UI units from <paramref name="anchor"/>).</summary>
    public static UiRect Place(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = parent.World.CreateObject(name, parent.Transform).Add<UiRect>();
        r.SetAnchors(anchor, anchor);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    public static UiLabel Text(Component parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position,
        Vector2 size, UiAlign alignment = UiAlign.Center, Color? color = null)
    {
        var rect = Place(parent, name, anchor, position, size);
        return Label(rect, text, fontSize, alignment, color ?? Ink);
    }

    private static UiLabel Label(UiRect rect, string text, float fontSize, UiAlign alignment, Color color)
    {
        var label = rect.SceneObject.Add<UiLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A flat panel behind other elements.</summary>
    public static UiImage Panel(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Place(parent, name, anchor, position, size).SceneObject.Add<UiImage>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A button with a centred caption; handlers are bound by the caller.</summary>
    public static UiButton Button(Component parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var rect = Place(parent, name, anchor, position, size);
        // A white face takes the state colours as they are.
        var face = rect.SceneObject.Add<UiImage>();
        face.Color = Color.White;
        var c = color ?? ButtonColor;
        var captionRect = parent.World.CreateObject("Caption", rect.Transform).Add<UiRect>();
        captionRect.Stretch();
        Label(captionRect, caption, 26f, UiAlign.Center, Ink);
        var button = rect.SceneObject.Add<UiButton>();
        button.TargetGraphic = face;
        button.Tints = new UiTintSet(
            Normal: c,
            Hovered: Color.Lerp(c, Color.White, 0.2f),
            Pressed: Color.Lerp(c, Color.Black, 0.25f),
            Selected: Color.Lerp(c, s_selectedGlow, 0.55f),
            Disabled: Color.Lerp(c, new Color(0.5f, 0.5f, 0.5f), 0.6f) with { A = 0.6f });
        AddSelectionFrame(button);
        return button;
    }

    /// <summary>A gold frame along the inside of the control's edges, shown while it is selected: a tint alone is easy to miss on quiet buttons and pale fields.</summary>
    public static void AddSelectionFrame(UiControl control)
    {
        const float thickness = 4f;
        var frame = control.World.CreateObject("Selection Frame", control.Transform).Add<UiRect>();
        frame.Stretch();
        Edge(frame, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, thickness));
        Edge(frame, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, thickness));
        Edge(frame, Vector2.Zero, new Vector2(0f, 1f), new Vector2(thickness, 0f));
        Edge(frame, new Vector2(1f, 0f), Vector2.One, new Vector2(thickness, 0f));
        frame.SceneObject.SetActive(false);
        var watch = control.SceneObject.Add<SelectionFrame>();
        watch.control = control;
        watch.frame = frame.SceneObject;
    }

    private static void Edge(UiRect frame, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var edge = frame.World.CreateObject("Edge", frame.Transform).Add<UiRect>();
        edge.SetAnchors(anchorMin, anchorMax);
        // The pivot sits on the anchored edge, so the bar lies inside the button.
        edge.Pivot = new Vector2(anchorMin.X == anchorMax.X ? anchorMin.X : 0.5f, anchorMin.Y == anchorMax.Y ? anchorMin.Y : 0.5f);
        edge.AnchoredPosition = Vector2.Zero;
        edge.SizeDelta = size;
        var image = edge.SceneObject.Add<UiImage>();
        image.Color = s_selectedGlow;
        image.RaycastTarget = false;
    }

    /// <summary>
    /// Makes <paramref name="button"/> the starting point of keyboard and gamepad navigation: selected now, and again
    /// when a direction or "Submit" comes after a click on nothing cleared the selection.
    /// </summary>
    public static void SelectFirst(UiButton button)
    {
        button.Rect.Root!.FirstSelected = button;
        button.World.Ui.Selected = button.SceneObject;
    }

    /// <summary>A model of <paramref name="kind"/> standing at <paramref name="position"/>, turning slowly.</summary>
    public static SceneObject ShowItem(Scene scene, ItemModels models, ItemKind kind, Vector3 position, float scale, float turnSpeed = 40f)
    {
        var o = scene.CreateObject(kind + " Model");
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(scale);
        models.AddModel(o, kind);
        o.Add<ConstantRotation>().rotatingSpeed = turnSpeed;
        return o;
    }

    /// <summary>A point's world position at <paramref name="depth"/> in front of the camera, under a fraction of the screen (0 … 1 from bottom-left).</summary>
    public static Vector3 AtScreenFraction(Camera camera, Vector2 fraction, float depth)
    {
        var screen = camera.World.Device.Screen;
        return camera.ScreenToWorldPoint(new Vector3(fraction.X * screen.Width, fraction.Y * screen.Height, depth));
    }
}
