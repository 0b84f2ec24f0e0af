/*
 * Builds the shooter's HUD in code and hands its parts to the managers that drive it. Create makes
 * one canvas for the panels and counter and a second, higher one for the fade, then fills in the
 * managers' panel and prefab fields. Toasts are not shown here: the template methods assemble
 * invisible objects with zero alpha, which the managers receive as prefabs. Column, Part and Label
 * are the shared building blocks for panels, proportional areas and text. The game flow is
 * optional and is wired last, once the fade group exists.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

/// <summary>
/// The shooter's HUD text as every level places it: the objective list at the top left, notification toasts below
/// it, the enemy counter at the top right, the place of centred messages, and the end-of-level fade on top of it all.
/// </summary>
public static class ShooterHud
{
    public const string FadeLayerName = "End Fade";
    public const string ObjectivePanelName = "Objective Panel";
    public const string NotificationPanelName = "Notification Panel";
    public const string MessageRectName = "Message Rect";
    public const string EnemyCounterName = "Enemy Counter";

    /// <summary>The victory message of a level.</summary>
    public const string WinMessage = "ミッション完了！  Mission complete!";

    /// <summary>Pixels of left padding the objective toasts slide from and to.</summary>
    public const float SlideDistance = 440f;

    private static readonly Color s_panel = new(0.04f, 0.05f, 0.09f, 0.72f);
    private static readonly Color s_quiet = new(0.72f, 0.78f, 0.9f);

    /// <summary>Builds the HUD managers and panels; wires the level's game flow to the fade layer, the jingle and the win message.</summary>
    public static void Create(Scene scene, GameFlowManager? gameFlow)
    {
        var world = scene.World;
        var canvas = CatchScreen.AddCanvas(scene);
        canvas.SceneObject.Name = "HUD Canvas";

        // Starting 20 down and 330 high, this panel ends at 350, which leaves 10 units before the
        // notification panel at 360. Four cards of 74 with gaps of 8 take 320 and fit; a fifth
        // would run into the notifications. Change the height, the card size or the lower panel's
        // position together.
        var objectivePanel = Column(canvas, ObjectivePanelName, CatchScreen.TopLeft, new Vector2(20f, -20f), new Vector2(460f, 330f), 8f);
        var objectives = scene.CreateObject("Objective HUD").Add<ObjectiveHUDManger>();
        objectives.objectivePanel = objectivePanel;
        objectives.primaryObjectivePrefab = ObjectiveToastTemplate(world, "Primary Objective", Palette.Gold, optional: false);
        objectives.secondaryObjectivePrefab = ObjectiveToastTemplate(world, "Secondary Objective", s_quiet, optional: true);

        // Five toasts of 40 with gaps of 6 take 224 of the 260 units; a sixth would need 270.
        var notificationPanel = Column(canvas, NotificationPanelName, CatchScreen.TopLeft, new Vector2(20f, -360f), new Vector2(460f, 260f), 6f);
        var notifications = scene.CreateObject("Notification HUD").Add<NotificationHUDManager>();
        notifications.notificationPanel = notificationPanel;
        notifications.notificationPrefab = NotificationTemplate(world, "Notification", new Vector2(440f, 40f), 22f, CatchScreen.Ink, UiAlign.Left);

        var messageRect = Column(canvas, MessageRectName, CatchScreen.Centre, new Vector2(0f, 150f), new Vector2(820f, 120f), 0f);
        // Column has just added this layout, so the lookup cannot come back null. Top alignment
        // places messages from the upper edge of the area, centred across it.
        messageRect.SceneObject.Get<UiColumnLayout>()!.ChildAlignment = UiAlign.Top;
        scene.CreateObject("Display Message Manager").Add<DisplayMessageManager>().DisplayMessageRect = messageRect.Transform;

        CatchScreen.Panel(canvas, "Enemy Counter Panel", CatchScreen.TopRight, new Vector2(-110f, -44f), new Vector2(180f, 56f), s_panel);
        CatchScreen.Text(canvas, "Enemy Counter Caption", "敵  Enemies", 16f, CatchScreen.TopRight, new Vector2(-110f, -28f), new Vector2(170f, 20f), color: s_quiet);
        var counter = scene.CreateObject(EnemyCounterName).Add<EnemyCounter>();
        counter.enemiesText = CatchScreen.Text(canvas, "Enemy Counter Text", "", 28f, CatchScreen.TopRight, new Vector2(-110f, -54f), new Vector2(170f, 34f), color: Palette.Red);

        // The fade covers everything, the HUD included; it stays inactive until the level ends.
        var fadeRoot = CatchScreen.AddCanvas(scene);
        fadeRoot.SceneObject.Name = "Fade Canvas";
        // Sorting above the HUD canvas is what lets the black image cover the HUD; a canvas added
        // later with a higher order would show through the fade.
        fadeRoot.SortOrder = 50;
        var fade = world.CreateObject(FadeLayerName, fadeRoot.Transform).Add<UiRect>();
        fade.Stretch();
        var black = fade.SceneObject.Add<UiImage>();
        black.Color = Color.Black;
        // Keeps the full-screen image from taking pointer input while it is active.
        black.RaycastTarget = false;
        var fadeGroup = fade.SceneObject.Add<UiGroup>();
        // The image itself is opaque black, so the group's alpha alone sets how dark the screen
        // is, starting from clear.
        fadeGroup.Alpha = 0f;
        fade.SceneObject.SetActive(false);

        // Without a game flow the HUD is still complete, but the fade layer stays inactive and no
        // win message is made.
        if (gameFlow is null) return;
        gameFlow.endGameFadeCanvasGroup = fadeGroup;
        gameFlow.victorySound = HudSounds.Victory();
        // Two templates are nested here: the one given to the game flow carries only the
        // DisplayMessage, which in turn refers to the toast template that holds the visible text.
        // That toast stays for 10 seconds in place of the default 3.
        var winMessage = world.CreateTemplate("Win Message");
        var display = winMessage.Add<DisplayMessage>();
        display.message = WinMessage;
        display.messagePrefab = NotificationTemplate(world, "Message", new Vector2(800f, 96f), 46f, Palette.Gold, UiAlign.Center, visibleDuration: 10f);
        gameFlow.WinGameMessagePrefab = winMessage;
    }

    /// <summary>
    /// Makes an empty panel that stacks its children. The pivot is set equal to the anchor, so the
    /// position measures from the matching corner: a top-left panel at (20, -20) has its own
    /// top-left corner there and grows right and down. With forced expansion off, children are not
    /// stretched to fill spare room.
    /// </summary>
    private static UiRect Column(UiRoot canvas, string name, Vector2 anchor, Vector2 position, Vector2 size, float spacing)
    {
        var rect = CatchScreen.Place(canvas, name, anchor, position, size);
        rect.Pivot = anchor;
        var column = rect.SceneObject.Add<UiColumnLayout>();
        column.Spacing = spacing;
        column.ForceExpandWidth = false;
        column.ForceExpandHeight = false;
        return rect;
    }

    /// <summary>An objective's card: a header with the title and the counter, the description below; its column's left padding slides it.</summary>
    private static SceneObject ObjectiveToastTemplate(World world, string name, Color titleColor, bool optional)
    {
        var t = world.CreateTemplate(name);
        var rect = t.Add<UiRect>();
        rect.SizeDelta = new Vector2(460f, 74f);
        var group = t.Add<UiGroup>();
        group.Alpha = 0f;
        var layout = t.Add<UiColumnLayout>();
        layout.ForceExpandWidth = false;
        layout.ForceExpandHeight = false;
        // Starts the card at the same offset as the first key of the move-in curve, so it does not
        // jump when the slide begins. Padding is in whole units, hence the cast.
        layout.Padding = new UiPadding((int)SlideDistance, 0, 0, 0);

        var card = world.CreateObject("Card", rect.Transform).Add<UiRect>();
        card.SizeDelta = new Vector2(440f, 74f);
        var back = card.SceneObject.Add<UiImage>();
        back.Color = s_panel;
        back.RaycastTarget = false;
        // The stripe is 1.2% of the card's width, about 5 of its 440 units.
        var stripe = Part(card, "Stripe", new Vector2(0f, 0f), new Vector2(0.012f, 1f));
        var stripeImage = stripe.SceneObject.Add<UiImage>();
        stripeImage.Color = titleColor;
        stripeImage.RaycastTarget = false;

        var toast = t.Add<ObjectiveToast>();
        // Anchors count from the bottom of the card, so 0.52 to 0.96 is the upper half and the
        // description's 0.06 to 0.5 the lower.
        var header = Part(card, "Header", new Vector2(0.04f, 0.52f), new Vector2(0.97f, 0.96f));
        toast.titleTextContent = Label(Part(header, "Title", new Vector2(0f, 0f), new Vector2(0.8f, 1f)), 22f, titleColor, UiAlign.Left);
        toast.counterTextContent = Label(Part(header, "Counter", new Vector2(0.78f, 0f), new Vector2(1f, 1f)), 22f, CatchScreen.Ink, UiAlign.Right);
        var sub = Part(card, "Sub Title", new Vector2(0.04f, 0.06f), new Vector2(0.97f, 0.5f));
        toast.subTitleRect = sub;
        toast.descriptionTextContent = Label(Part(sub, "Description", Vector2.Zero, Vector2.One), 18f, s_quiet, UiAlign.Left);
        // This label's text is fixed and the toast holds no reference to it, so it does not change
        // with the objective.
        if (optional)
            Label(Part(header, "Optional", new Vector2(0.56f, 0f), new Vector2(0.8f, 1f)), 14f, s_quiet, UiAlign.Right).Text = "任意  optional";

        toast.canvasGroup = group;
        toast.layoutGroup = layout;
        toast.completionDelay = 0.6f;
        toast.initSound = HudSounds.ObjectiveShown();
        toast.completedSound = HudSounds.ObjectiveCompleted();
        // The two curves mirror each other: padding goes from 440 to 0 on the way in and from 0
        // back to 440 on the way out, over a curve time of 0 to 1. Both ends use SlideDistance, so
        // changing the constant keeps them in step with the starting padding.
        toast.moveInCurve = new Curve(new CurveKey(0f, SlideDistance), new CurveKey(1f, 0f));
        toast.moveOutCurve = new Curve(new CurveKey(0f, 0f), new CurveKey(1f, SlideDistance));
        return t;
    }

    /// <summary>A toast with one line of text over a dark band.</summary>
    private static SceneObject NotificationTemplate(World world, string name, Vector2 size, float fontSize, Color color, UiAlign alignment, float visibleDuration = 3f)
    {
        var t = world.CreateTemplate(name);
        var rect = t.Add<UiRect>();
        rect.SizeDelta = size;
        var back = t.Add<UiImage>();
        back.Color = s_panel;
        back.RaycastTarget = false;
        var group = t.Add<UiGroup>();
        group.Alpha = 0f;
        // The band and the group sit on the template's root with the text as a child, so one alpha
        // fades both together.
        var toast = t.Add<NotificationToast>();
        toast.canvasGroup = group;
        toast.visibleDuration = visibleDuration;
        toast.textContent = Label(Part(rect, "Text", new Vector2(0.03f, 0f), new Vector2(0.97f, 1f)), fontSize, color, alignment);
        return t;
    }

    /// <summary>
    /// Adds a child covering a fraction of its parent. The zero size delta makes the rect exactly
    /// the span between the anchors: 0.04 to 0.97 across a 440-wide card runs from 17.6 to 426.8.
    /// </summary>
    private static UiRect Part(UiRect parent, string name, Vector2 min, Vector2 max)
    {
        var r = parent.World.CreateObject(name, parent.Transform).Add<UiRect>();
        r.SetAnchors(min, max);
        r.SizeDelta = Vector2.Zero;
        return r;
    }

    /// <summary>
    /// Puts the label on the given rect's own object, so the text area is whatever Part laid out.
    /// Rich text is off, so markup characters in a title or message appear literally, and with
    /// wrapping off a long text stays on one line.
    /// </summary>
    private static UiLabel Label(UiRect rect, float fontSize, Color color, UiAlign alignment)
    {
        var label = rect.SceneObject.Add<UiLabel>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Wrap = false;
        label.RichText = false;
        label.RaycastTarget = false;
        return label;
    }
}
