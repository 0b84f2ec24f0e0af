using System.Numerics;
using Koban.Engine;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

public sealed partial class StageScene
{
    public const string Teleporter = "Teleporter";
    public const string JetpackPickupName = "Jetpack Pickup";
    public const string LauncherPickupName = "Launcher Pickup";

    /// <summary>
    /// The health packs, where the fights before them leave a player short: the start yard, the ramp's foot and the
    /// courtyard's north-west corner (after the rampart and courtyard turrets), west of the hall's stairs (before the
    /// mezzanine turret), on the jetpack ledge and by the hall's north door (before the bastion).
    /// </summary>
    public static readonly Vector3[] HealthPacks = [new(-6f, 0f, 4f), new(20f, 0f, 20f), new(-26f, 0f, 66f), new(-16f, 0f, 82f), new(17f, LedgeHeight, 132f), new(10f, 0f, 118f)];

    /// <summary>Where the arsenal beyond the blaster lies: the rifle in the start yard, the scattergun in the courtyard, the launcher on the jetpack ledge.</summary>
    public static readonly Vector3 RiflePickup = new(6f, 0f, 4f);

    public static readonly Vector3 ScattergunPickup = new(26f, RampartHeight, 40f);
    public static readonly Vector3 LauncherPickup = LedgeTop;

    /// <summary>The jetpack, on the mezzanine.</summary>
    public static readonly Vector3 JetpackSpot = new(-16f, MezzanineHeight, 98f);

    /// <summary>The teleporter pad, in the start yard (F12 brings the player back here with full health).</summary>
    public static readonly Vector3 TeleporterSpot = new(-6f, 0.05f, -8f);

    private static void BuildPickups(Scene scene)
    {
        var world = scene.World;
        var pickups = Pickups.For(world);
        var arsenal = Arsenal.For(world);
        for (var i = 0; i < HealthPacks.Length; i++)
            world.Spawn(pickups.HealthPack, HealthPacks[i], Quaternion.Identity).Name = $"Health Pack {i + 1}";
        Place(world, pickups.Weapon(arsenal.Rifle), RiflePickup, "Rifle Pickup");
        Place(world, pickups.Weapon(arsenal.Scattergun), ScattergunPickup, "Scattergun Pickup");
        Place(world, pickups.Weapon(arsenal.Launcher), LauncherPickup, LauncherPickupName);
        // A column of the jetpack's orange over the ledge, seen from the heights' door: what lies up there takes flight.
        // Its own object, not the pickup's: it stays when the launcher is taken.
        Pickups.Beacon(Marker(scene, "Ledge Beacon", LedgeTop + new Vector3(3.5f, 0f, 3.5f)).SceneObject, new Color(1f, 0.45f, 0f, 0.6f), "Ledge Beacon Light");
        Place(world, pickups.Jetpack, JetpackSpot, JetpackPickupName);

        var pad = scene.CreateObject(Teleporter);
        pad.Transform.Position = TeleporterSpot;
        pad.Add<TeleportPlayer>();
        Primitives.Create(scene, PrimitiveShape.Cylinder, Materials.Glowing(Palette.Blue, new Color(0.3f, 0.7f, 1.6f), "Teleporter Pad"),
            "Teleporter Pad", TeleporterSpot, new Vector3(1.6f, 0.04f, 1.6f));
    }

    private static void Place(World world, SceneObject template, Vector3 at, string name) => world.Spawn(template, at, Quaternion.Identity).Name = name;
}
