using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;
using Koban.Engine.UI;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

public static partial class PlayerHud
{
    public const string CompassName = "Compass";

    /// <summary>Size of the compass strip, UI units; narrow enough to stay clear of the objective list and the enemy counter.</summary>
    public static readonly Vector2 CompassSize = new(300f, 46f);

    /// <summary>The four directions with their labels, as offsets from the direction objects' parent (+z is north).</summary>
    public static readonly (string Name, string Label, Vector3 Direction)[] Directions =
    [
        ("North", "北 N", Vector3.UnitZ),
        ("East", "東 E", Vector3.UnitX),
        ("South", "南 S", -Vector3.UnitZ),
        ("West", "西 W", -Vector3.UnitX),
    ];

    private static readonly Color s_markerCalm = Color.FromHex("#F5F5F5");
    private static readonly Color s_markerAlert = Color.FromHex("#FF4A3D");

    /// <summary>The strip at the top centre with the four directions, and a marker on every enemy of the scene.</summary>
    private static void AddCompass(Scene scene, UiRoot canvas)
    {
        var world = scene.World;
        var strip = CatchScreen.Place(canvas, CompassName, CatchScreen.Top, new Vector2(0f, -40f), CompassSize);
        strip.SceneObject.Add<UiImage>().Color = PanelColor;
        strip.SceneObject.Get<UiImage>()!.RaycastTarget = false;
        var tick = CatchScreen.Place(strip, "Centre Tick", CatchScreen.Top, new Vector2(0f, -6f), new Vector2(2f, 12f)).SceneObject.Add<UiImage>();
        tick.Color = Palette.Gold;
        tick.RaycastTarget = false;
        var compass = strip.SceneObject.Add<Compass>();
        compass.compasRect = strip;

        var directionMarker = DirectionMarkerTemplate(world);
        var directions = scene.CreateObject("Compass Directions");
        foreach (var (name, label, direction) in Directions)
        {
            var d = world.CreateObject(name, directions.Transform);
            d.Transform.LocalPosition = direction;
            var element = d.Add<CompassElement>();
            element.compassMarkerPrefab = directionMarker;
            element.textDirection = label;
        }

        var enemyMarker = EnemyMarkerTemplate(world);
        foreach (var enemy in world.FindAll<EnemyController>())
            if (enemy.SceneObject.Scene == scene) enemy.SceneObject.Add<CompassElement>().compassMarkerPrefab = enemyMarker;
    }

    private static CompassMarker DirectionMarkerTemplate(World world)
    {
        var t = world.CreateTemplate("Direction Marker");
        var rect = t.Add<UiRect>();
        rect.SizeDelta = new Vector2(72f, 34f);
        rect.Pivot = new Vector2(0.5f, 0f);
        var marker = t.Add<CompassMarker>();
        marker.canvasGroup = t.Add<UiGroup>();
        marker.isDirection = true;
        // Above the enemy markers, which ride along the strip's lower edge: they would hide the label of the way they lie in.
        marker.textContent = CatchScreen.Text(rect, "Label", "", 44f, CatchScreen.Centre, new Vector2(0f, 40f), new Vector2(160f, 56f), color: CatchScreen.Ink);
        return marker;
    }

    private static CompassMarker EnemyMarkerTemplate(World world)
    {
        var t = world.CreateTemplate("Enemy Marker");
        var rect = t.Add<UiRect>();
        rect.SizeDelta = new Vector2(18f, 18f);
        rect.Pivot = new Vector2(0.5f, 0f);
        var image = t.Add<UiImage>();
        image.Sprite = HudSprites.EnemyMarker();
        image.RaycastTarget = false;
        var marker = t.Add<CompassMarker>();
        marker.canvasGroup = t.Add<UiGroup>();
        marker.mainImage = image;
        marker.defaultColor = s_markerCalm;
        marker.altColor = s_markerAlert;
        image.Color = s_markerCalm;
        return marker;
    }

    /// <summary>A bar over every damageable object of the scene but the player: enemies, targets, crates.</summary>
    private static void AddWorldBars(Scene scene)
    {
        foreach (var health in scene.World.FindAll<Health>())
        {
            if (health.SceneObject.Scene != scene || health.SceneObject.Get<PlayerCharacterController>() is not null) continue;
            AddWorldBar(health);
        }
    }

    /// <summary>Puts a world-space bar 0.5 units over the top of <paramref name="health"/>'s object, facing the camera and hidden at full health.</summary>
    private static void AddWorldBar(Health health)
    {
        var obj = health.SceneObject;
        var world = obj.World;
        var top = obj.Transform.Position.Y + 1f;
        foreach (var r in obj.FindAllInChildren<Renderer>()) top = MathF.Max(top, r.Bounds.Max.Y);

        var pivot = world.CreateObject("Health Bar Pivot", obj.Transform);
        pivot.Transform.Position = new Vector3(obj.Transform.Position.X, top + 0.5f, obj.Transform.Position.Z);
        var root = world.CreateObject("Health Bar", pivot.Transform).Add<UiRoot>();
        root.Space = UiRootSpace.World;
        root.Rect.SizeDelta = new Vector2(120f, 14f);
        // Level geometry and other targets in front of the bar hide it (never the object under it).
        root.OccludingLayers = LayerMask.DefaultQuery;
        // The pivot's +z points at the camera; the bar faces back along it so it reads left to right.
        root.Transform.LocalRotation = MathEx.Euler(0f, 180f, 0f);
        root.Transform.LocalScale = new Vector3(0.01f / MathF.Max(1e-3f, obj.Transform.LossyScale.X));
        var back = Stretched(root, "Back").SceneObject.Add<UiImage>();
        back.Color = PanelColor;
        back.RaycastTarget = false;
        var fill = Stretched(root, "Fill", 2f).SceneObject.Add<UiImage>();
        fill.Color = Color.FromHex("#E0524C");
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.RaycastTarget = false;

        var bar = obj.Add<WorldspaceHealthBar>();
        bar.health = health;
        bar.healthBarImage = fill;
        bar.healthBarPivot = pivot.Transform;
        pivot.SetActive(false);
    }
}
