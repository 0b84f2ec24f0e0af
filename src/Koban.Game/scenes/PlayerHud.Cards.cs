/*
 * Supplies the weapon card part of the HUD. AddWeaponCards lays out an empty row in the bottom
 * right corner and gives a WeaponHUDManager both that row and a card template. CardTemplate
 * assembles the template once and fills in the references its AmmoCounter and FillBarColorChange
 * need, so a copy has its parts already connected.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

public static partial class PlayerHud
{
    public const string CardsPanelName = "Weapon Cards";

    /// <summary>Size of a weapon card, UI units.</summary>
    public static readonly Vector2 CardSize = new(96f, 84f);

    private static readonly Color s_ammo = Color.FromHex("#F4D03F");

    /// <summary>The row of weapon cards at the bottom right, growing leftwards, newest last.</summary>
    private static void AddWeaponCards(Scene scene, UiRoot canvas)
    {
        var panel = CatchScreen.Place(canvas, CardsPanelName, CatchScreen.BottomRight, new Vector2(-20f, 20f), new Vector2(600f, CardSize.Y));
        // With the pivot in its own corner, the offset (−20, 20) is the panel's margin from the
        // screen's corner, not the position of its centre.
        panel.Pivot = CatchScreen.BottomRight;
        var row = panel.SceneObject.Add<UiRowLayout>();
        row.Spacing = 8f;
        row.ChildAlignment = UiAlign.BottomRight;
        // Without forced expansion, cards keep their own size instead of spreading over the 600
        // units: three take 3 × 96 + 2 × 8 = 304.
        row.ForceExpandWidth = false;
        row.ForceExpandHeight = false;
        var manager = scene.CreateObject("Weapon HUD").Add<WeaponHUDManager>();
        manager.ammosPanel = panel;
        manager.ammoCounterPrefab = CardTemplate(scene.World);
    }

    /// <summary>A card: the weapon's icon, its slot number at the top left, the key hint at the top right and the ammunition bar along the bottom.</summary>
    private static SceneObject CardTemplate(World world)
    {
        var t = world.CreateTemplate("Weapon Card");
        var rect = t.Add<UiRect>();
        rect.SizeDelta = CardSize;
        rect.Pivot = new Vector2(0.5f, 0f);
        var back = t.Add<UiImage>();
        back.Color = PanelColor;
        back.RaycastTarget = false;
        var group = t.Add<UiGroup>();
        var card = t.Add<AmmoCounter>();
        card.canvasGroup = group;

        var icon = CatchScreen.Place(rect, "Icon", CatchScreen.Centre, new Vector2(0f, 2f), new Vector2(80f, 40f)).SceneObject.Add<UiImage>();
        icon.Color = CatchScreen.Ink;
        icon.RaycastTarget = false;
        card.weaponImage = icon;
        card.weaponIndexText = CatchScreen.Text(rect, "Slot", "", 18f, CatchScreen.TopLeft, new Vector2(14f, -13f), new Vector2(22f, 22f), color: Palette.Gold);

        var hint = CatchScreen.Place(rect, "Key Hint", CatchScreen.TopRight, new Vector2(-24f, -12f), new Vector2(40f, 18f));
        hint.SceneObject.Add<UiImage>().Color = new Color(1f, 1f, 1f, 0.14f);
        CatchScreen.Text(hint, "Keys", "Q / E", 12f, CatchScreen.Centre, Vector2.Zero, new Vector2(40f, 18f), color: QuietColor);
        // The hint's root is passed rather than its text, so the pale plate and the keys can be
        // switched together.
        card.controlKeysRoot = hint.SceneObject;

        // The bar is 96 − 12 = 84 wide, which leaves 6 units at each side of the card.
        var (ammoBack, ammoFill) = Bar(rect, "Ammo Bar", new Vector2(0f, 9f), new Vector2(CardSize.X - 12f, 8f), s_ammo);
        var flashes = t.Add<FillBarColorChange>();
        flashes.foregroundImage = ammoFill;
        // The same colour the bar was built with, so it returns to its usual look after a flash;
        // change both through s_ammo.
        flashes.defaultForegroundColor = s_ammo;
        flashes.flashForegroundColorFull = Color.White;
        flashes.backgroundImage = ammoBack;
        flashes.defaultBackgroundColor = PanelColor;
        flashes.flashBackgroundColorEmpty = new Color(0.85f, 0.12f, 0.1f, 0.9f);
        card.ammoFillImage = ammoFill;
        card.FillBarColorChange = flashes;
        return t;
    }
}
