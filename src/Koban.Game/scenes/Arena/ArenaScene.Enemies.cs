using System.Numerics;
using Koban.Engine;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

public sealed partial class ArenaScene
{
    /// <summary>Hoverbots per ring and turrets on the outer ring.</summary>
    public const int HoverbotsPerRing = 50;

    public const int Turrets = 100;

    /// <summary>Radii of the rings around the player, world units.</summary>
    public const float HoverbotInnerRadius = 30f;

    public const float HoverbotOuterRadius = 38f;
    public const float TurretRadius = 60f;

    /// <summary>Height of the turrets' pedestals: they fire over the hoverbots.</summary>
    public const float PedestalHeight = 4f;

    /// <summary>How far every enemy here sees and fires; beyond the outer ring, so all of them see the player from the start.</summary>
    public const float SightRange = 80f;

    /// <summary>Rounds a gun here gets back per second between its shots: it never runs dry, so the fire never lets up.</summary>
    public const float ReloadRate = 1000f;

    /// <summary>
    /// Seconds between shots here, kept up without a pause to reload: with the rounds that strike the player gone in about
    /// a second and those that miss flying on for their whole life, this keeps about a thousand in flight.
    /// </summary>
    public const float TurretShotDelay = 0.15f;

    public const float HoverbotShotDelay = 0.45f;

    public const string HoverbotPrefix = "Arena Hoverbot ";
    public const string TurretPrefix = "Arena Turret ";

    /// <summary>The rings; each ring is turned half a step from the one inside it, so no enemy stands in another's line of fire.</summary>
    private static void BuildEnemies(Scene scene)
    {
        var world = scene.World;
        var bestiary = Bestiary.For(world);
        var plinth = Materials.Lit(Palette.DarkGray, "Arena Pedestal");
        var n = 0;
        for (var ring = 0; ring < 2; ring++)
        {
            var radius = ring == 0 ? HoverbotInnerRadius : HoverbotOuterRadius;
            for (var i = 0; i < HoverbotsPerRing; i++)
            {
                var bot = world.Spawn(bestiary.Hoverbot, OnRing(radius, i, HoverbotsPerRing, ring * 0.5f), FacingCentre(i, HoverbotsPerRing, ring * 0.5f));
                bot.SceneObject.Name = HoverbotPrefix + ++n;
                InSight(bot, n - 1, 2 * HoverbotsPerRing);
            }
        }
        for (var i = 0; i < Turrets; i++)
        {
            var foot = OnRing(TurretRadius, i, Turrets, 0.25f);
            RangeScene.Block(scene, $"Pedestal {i + 1}", plinth, foot + new Vector3(0f, PedestalHeight * 0.5f, 0f), new Vector3(1.6f, PedestalHeight, 1.6f));
            var turret = world.Spawn(bestiary.Turret, foot + new Vector3(0f, PedestalHeight, 0f), FacingCentre(i, Turrets, 0.25f));
            turret.SceneObject.Name = TurretPrefix + (i + 1);
            InSight(turret, i, Turrets);
        }
    }

    /// <summary>
    /// Sight and fire reach the player from every ring; set on these copies, the templates keep their own. The
    /// <paramref name="index"/>th of <paramref name="count"/> enemies of its kind fires out of step with the others: all
    /// see the player in the same frame, and a hundred rounds copied in one frame would make it the slowest of the run.
    /// </summary>
    private static void InSight(EnemyController enemy, int index, int count)
    {
        var step = (float)index / count;
        var detection = enemy.SceneObject.Get<DetectionModule>()!;
        detection.detectionRange = SightRange;
        detection.attackRange = SightRange;
        foreach (var gun in enemy.SceneObject.FindAllInChildren<WeaponController>())
        {
            gun.ammoReloadDelay = 0f;
            gun.ammoReloadRate = ReloadRate;
            // Turrets wait out their first shot over one interval; hoverbots fire at once, and drift apart over ±10 %.
            gun.delayBetweenShots = enemy.SceneObject.Get<EnemyTurret>() is not null ? TurretShotDelay : HoverbotShotDelay * (0.9f + 0.2f * step);
        }
        if (enemy.SceneObject.Get<EnemyTurret>() is { } turret) turret.detectionFireDelay += TurretShotDelay * step;
    }

    private static Vector3 OnRing(float radius, int i, int count, float offset)
    {
        var a = (i + offset) * MathF.Tau / count;
        return new Vector3(radius * MathF.Sin(a), 0f, radius * MathF.Cos(a));
    }

    private static Quaternion FacingCentre(int i, int count, float offset) => MathEx.Euler(0f, (i + offset) * 360f / count + 180f, 0f);
}
