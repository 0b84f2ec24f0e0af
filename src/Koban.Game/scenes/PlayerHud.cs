using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

/// <summary>
/// The shooter's player and weapon HUD as every level places it: damage and heal flashes with the critical vignette
/// under everything, the crosshair at the centre, the compass at the top centre, health, stance and jetpack at the
/// bottom centre, the weapon cards at the bottom right, bars over the level's damageable objects and the pause menu.
/// The top corners and the left side are left to the objective and notification HUD.
/// </summary>
public static partial class PlayerHud
{
    public const string CanvasName = "Player HUD Canvas";

    internal static readonly Color PanelColor = new(0.04f, 0.05f, 0.09f, 0.72f);
    internal static readonly Color QuietColor = new(0.72f, 0.78f, 0.9f);
    private static readonly Color s_health = Color.FromHex("#E0524C");
    private static readonly Color s_fuel = Color.FromHex("#4FC3F7");

    /// <summary>Builds the whole HUD over the level's player (which must already be in the scene) and its damageable objects.</summary>
    public static void Create(Scene scene)
    {
        var canvas = CatchScreen.AddCanvas(scene);
        canvas.SceneObject.Name = CanvasName;
        AddFeedback(scene);
        ShooterPlayer.AddCrosshair(canvas);
        AddVitals(scene, canvas);
        AddWeaponCards(scene, canvas);
        AddCompass(scene, canvas);
        AddWorldBars(scene);
        PauseMenu.Create(scene, canvas);
    }

    /// <summary>The full-screen flash (hidden until a hit or a heal) and the vignette (hidden until health is critical).</summary>
    private static void AddFeedback(Scene scene)
    {
        // Under every HUD canvas, so the widgets stay readable through a flash.
        var canvas = CatchScreen.AddCanvas(scene);
        canvas.SceneObject.Name = "Feedback Canvas";
        canvas.SortOrder = -1;
        var flash = Stretched(canvas, "Feedback Flash");
        var flashImage = flash.SceneObject.Add<UiImage>();
        flashImage.RaycastTarget = false;
        var flashGroup = flash.SceneObject.Add<UiGroup>();
        flashGroup.Alpha = 0f;
        flash.SceneObject.SetActive(false);

        var vignette = Stretched(canvas, "Critical Vignette");
        var vignetteImage = vignette.SceneObject.Add<UiImage>();
        vignetteImage.Sprite = HudSprites.Vignette(128, new Color(0.75f, 0.02f, 0.02f, 1f));
        vignetteImage.RaycastTarget = false;
        var vignetteGroup = vignette.SceneObject.Add<UiGroup>();
        vignetteGroup.Alpha = 0f;
        vignette.SceneObject.SetActive(false);

        var feedback = scene.CreateObject("Feedback Flash HUD").Add<FeedbackFlashHUD>();
        feedback.flashImage = flashImage;
        feedback.flashCanvasGroup = flashGroup;
        feedback.vignetteCanvasGroup = vignetteGroup;
        feedback.damageFlashColor = new Color(0.9f, 0.08f, 0.05f, 0.45f);
        feedback.healFlashColor = new Color(0.2f, 0.9f, 0.35f, 0.35f);
        feedback.damageFlashDuration = 0.5f;
        feedback.damageFlashMaxAlpha = 1f;
        feedback.healFlashDuration = 0.5f;
    }

    /// <summary>Health bar with the stance icon on its left, and the jetpack's fuel above it once unlocked.</summary>
    private static void AddVitals(Scene scene, UiRoot canvas)
    {
        // On its own panel: over a light floor or the sky a bare caption could not be read.
        var caption = CatchScreen.Panel(canvas, "Health Caption Panel", CatchScreen.Bottom, new Vector2(-118f, 64f), new Vector2(104f, 22f), PanelColor);
        CatchScreen.Text(caption, "Health Caption", "体力  HP", 16f, CatchScreen.Centre, Vector2.Zero, new Vector2(96f, 20f), UiAlign.Left, CatchScreen.Ink);
        var (healthBack, healthFill) = Bar(canvas, "Health Bar", new Vector2(0f, 40f), new Vector2(340f, 22f), s_health);
        healthBack.Color = PanelColor;
        healthFill.SceneObject.Add<PlayerHealthBar>().healthFillImage = healthFill;

        CatchScreen.Panel(canvas, "Stance Panel", CatchScreen.Bottom, new Vector2(-202f, 44f), new Vector2(52f, 52f), PanelColor);
        var stance = CatchScreen.Place(canvas, "Stance", CatchScreen.Bottom, new Vector2(-202f, 44f), new Vector2(44f, 44f));
        var stanceImage = stance.SceneObject.Add<UiImage>();
        stanceImage.Color = CatchScreen.Ink;
        stanceImage.RaycastTarget = false;
        var stanceHud = stance.SceneObject.Add<StanceHUD>();
        stanceHud.stanceImage = stanceImage;
        stanceHud.standingSprite = HudSprites.Standing();
        stanceHud.crouchingSprite = HudSprites.Crouching();

        var jetpack = CatchScreen.Place(canvas, "Jetpack", CatchScreen.Bottom, new Vector2(0f, 96f), new Vector2(340f, 34f));
        var jetpackGroup = jetpack.SceneObject.Add<UiGroup>();
        CatchScreen.Text(jetpack, "Jetpack Caption", "ジェットパック  Jetpack", 15f, new Vector2(0f, 1f), new Vector2(110f, -8f), new Vector2(220f, 18f), UiAlign.Left, QuietColor);
        var (fuelBack, fuelFill) = Bar(jetpack, "Fuel Bar", new Vector2(0f, 6f), new Vector2(340f, 10f), s_fuel);
        var flashes = jetpack.SceneObject.Add<FillBarColorChange>();
        flashes.foregroundImage = fuelFill;
        flashes.defaultForegroundColor = s_fuel;
        flashes.flashForegroundColorFull = Color.White;
        flashes.backgroundImage = fuelBack;
        flashes.defaultBackgroundColor = PanelColor;
        flashes.flashBackgroundColorEmpty = PanelColor;
        fuelBack.Color = PanelColor;
        var counter = scene.CreateObject("Jetpack Counter").Add<JetpackCounter>();
        counter.jetpackFillImage = fuelFill;
        counter.mainCanvasGroup = jetpackGroup;
        counter.fillBarColorChange = flashes;
        jetpack.SceneObject.SetActive(false);
    }

    /// <summary>A dark track with a horizontal fill over it, both <paramref name="size"/>, centred on <paramref name="position"/> from the parent's bottom centre.</summary>
    internal static (UiImage Back, UiImage Fill) Bar(Component parent, string name, Vector2 position, Vector2 size, Color fillColor)
    {
        var back = CatchScreen.Panel(parent, name, CatchScreen.Bottom, position, size, PanelColor);
        var fillRect = Stretched(back, "Fill", 3f);
        var fill = fillRect.SceneObject.Add<UiImage>();
        fill.Color = fillColor;
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        return (back, fill);
    }

    /// <summary>A child filling its parent, <paramref name="inset"/> units in from every side.</summary>
    internal static UiRect Stretched(Component parent, string name, float inset = 0f)
    {
        var r = parent.World.CreateObject(name, parent.Transform).Add<UiRect>();
        r.Stretch(inset, inset, inset, inset);
        return r;
    }
}
