/*
 * Checks how projectiles hit, pass through, expire, explode and bend towards the line of sight.
 * Most tests use the Range helper, a bare scene with a shooter and a gun: it builds a projectile
 * template, fires a copy of it and reads the targets' health. The tests at the end use
 * PlayerWithGun, a full level in which the shot comes from the player's fire button. Impact points
 * are found by looking for spawned objects named "Impact", and expected distances follow from
 * speed times a sixtieth of a second.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Engine.Testing;

namespace Koban.Game.Tests.Shooter;

public class ProjectileTests
{
    /// <summary>A level with a shooter standing at the origin (a capsule with its own health) and the targets <paramref name="build"/> adds.</summary>
    private sealed class Range : IDisposable
    {
        public readonly TestHost Host = new();
        public SceneObject Shooter = null!;
        public WeaponController Gun = null!;

        public Range(Action<Scene> build)
        {
            Host.Load("Projectiles", s =>
            {
                Shooter = s.CreateObject("Shooter");
                Shooter.Add<Health>().maxHealth = 100f;
                Shooter.Add<CapsuleCollider>();
                Shooter.Add<Damageable>();
                // A second collider below the shooter, without health of its own, so that ignoring
                // the shooter has to cover its children too.
                var body = s.World.CreateObject("Arm", Shooter.Transform);
                body.Add<SphereCollider>().Radius = 0.3f;
                Gun = s.CreateObject("Gun").Add<WeaponController>();
                build(s);
            });
            Host.Step();
            // The owner ties shots from this gun to the shooter, which is what lets them pass its
            // colliders and halves its area damage.
            Gun.owner = Shooter;
        }

        /// <summary>A projectile template: straight, 20 units/s, 40 damage, a small impact marker.</summary>
        public ProjectileStandard Template(Action<ProjectileStandard>? configure = null)
        {
            var t = Host.World.CreateTemplate("Bullet");
            t.Add<ProjectileBase>();
            var p = t.Add<ProjectileStandard>();
            p.root = t.Transform;
            p.tip = Host.World.CreateObject("Tip", t.Transform).Transform;
            p.tip.LocalPosition = new Vector3(0f, 0f, 0.2f);
            // Tests count impacts by this name with Assert.Single, which works because the
            // template itself is not listed among the world's objects.
            p.impactVFX = Host.World.CreateTemplate("Impact");
            configure?.Invoke(p);
            return p;
        }

        /// <summary>
        /// Spawning places and turns the copy; Shoot then launches it on behalf of the gun. The
        /// copy is returned so that a test can follow it or check that it is gone.
        /// </summary>
        public ProjectileStandard Fire(ProjectileStandard template, Vector3 from, Vector3 direction)
        {
            var copy = Host.World.Spawn(template, from, MathEx.LookRotation(direction));
            copy.SceneObject.Get<ProjectileBase>()!.Shoot(Gun);
            return copy;
        }

        /// <summary>
        /// Searches upwards, so the name may be that of a child hit box whose health sits on its
        /// parent. An unknown name throws.
        /// </summary>
        public float HealthOf(string name) => Host.World.FindObjectNamed(name)!.FindInParents<Health>()!.currentHealth;

        public void Dispose() => Host.Dispose();
    }

    private static SceneObject Target(Scene s, string name, Vector3 at, bool trigger = false, bool damageable = true, bool ignored = false)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = at;
        o.Add<Health>().maxHealth = 100f;
        var box = o.Add<BoxCollider>();
        // Half a unit deep, so the face towards the shooter lies 0.25 before the given position:
        // 4.75 for a target at 5.
        box.Size = new Vector3(2f, 2f, 0.5f);
        box.IsTrigger = trigger;
        if (damageable) o.Add<Damageable>();
        if (ignored) o.Add<IgnoreHitDetection>();
        return o;
    }

    /// <summary>
    /// Solid or trigger, a collider with a Damageable takes 40. A trigger without one is flown
    /// through, and IgnoreHitDetection wins even over a solid, damageable collider.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, 60f)]
    [InlineData(true, false, false, 100f)]
    [InlineData(true, true, false, 60f)]
    [InlineData(false, true, true, 100f)]
    public void Triggers_count_only_with_a_damageable_and_ignored_colliders_never(bool trigger, bool damageable, bool ignored, float health)
    {
        using var range = new Range(s =>
        {
            Target(s, "Near", new Vector3(0f, 0f, 5f), trigger, damageable, ignored);
            Target(s, "Wall", new Vector3(0f, 0f, 10f), damageable: false);
        });
        var bullet = range.Fire(range.Template(), Vector3.Zero, Vector3.UnitZ);
        range.Host.Step(60);
        Assert.Equal(health, range.HealthOf("Near"));
        Assert.False(bullet.IsAlive());
        // What passed through stopped at the wall behind: the impact marks the wall's face.
        var impact = Assert.Single(range.Host.World.Objects, o => o.Name == "Impact");
        // The impact is placed 0.1 in front of the struck face, so its position tells whether the
        // near target or the wall stopped the bullet.
        Assert.Equal(health < 100f ? 4.75f - 0.1f : 9.75f - 0.1f, impact.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_projectile_never_hits_its_shooter_but_stops_at_other_bodies()
    {
        using var range = new Range(s => Target(s, "Other", new Vector3(0f, 0f, 3f)));
        // Starts at the shooter's own position, inside its colliders, so they would be struck at
        // once if they were not ignored.
        range.Fire(range.Template(), new Vector3(0f, 0f, 0f), Vector3.UnitZ);
        range.Host.Step(30);
        Assert.Equal(100f, range.HealthOf("Shooter"));
        Assert.Equal(60f, range.HealthOf("Other"));
    }

    [Fact]
    public void Of_two_hits_in_one_sweep_the_nearer_takes_the_damage()
    {
        using var range = new Range(s =>
        {
            // The far target is created first, so a hit chosen by order of creation would give the
            // wrong result. One frame covers 300 / 60 = 5 units, past both front faces at 1.75 and
            // 2.35.
            Target(s, "Far", new Vector3(0f, 0f, 2.6f));
            Target(s, "Near", new Vector3(0f, 0f, 2.0f));
        });
        // 300 units/s: one frame sweeps through both.
        range.Fire(range.Template(p => p.speed = 300f), new Vector3(0f, 0f, 1f), Vector3.UnitZ);
        range.Host.Step(3);
        Assert.Equal((60f, 100f), (range.HealthOf("Near"), range.HealthOf("Far")));
    }

    [Fact]
    public void A_sweep_starting_inside_a_target_hits_at_the_root_facing_back()
    {
        using var range = new Range(s => Target(s, "Around", new Vector3(5f, 0f, 5f)));
        // The box is 2 wide along x, so a frame's flight of 0.33 from its centre ends still
        // inside; no face is crossed and only the overlap can count as the hit.
        range.Fire(range.Template(), new Vector3(5f, 0f, 5f), Vector3.UnitX);
        range.Host.Step();
        Assert.Equal(60f, range.HealthOf("Around"));
        var impact = Assert.Single(range.Host.World.Objects, o => o.Name == "Impact");
        // The root after one frame of flight, backed off along −x by the spawn offset; the effect faces −x.
        Assert.Equal(new Vector3(5f + 20f / 60f - 0.1f, 0f, 5f), impact.Transform.Position);
        Assert.Equal(-1f, impact.Transform.Forward.X, 4);
    }

    [Fact]
    public void A_projectile_dies_at_the_end_of_its_lifetime_and_falls_with_gravity()
    {
        using var range = new Range(_ => { });
        var bullet = range.Fire(range.Template(p =>
        {
            p.maxLifeTime = 1f;
            p.gravityDownAcceleration = 10f;
        }), new Vector3(0f, 100f, 0f), Vector3.UnitZ);
        range.Host.Step(30);
        // Half a second at 10 units/s² drops it by about 1.25. It also turns to face its path:
        // about 5 down against 20 forward.
        Assert.True(bullet.Transform.Position.Y < 100f - 1f);
        Assert.True(bullet.Transform.Forward.Y < -0.1f);
        range.Host.Step(31);
        Assert.False(bullet.IsAlive());
    }

    [Fact]
    public void Area_damage_hits_each_health_once_and_the_shooter_half()
    {
        using var range = new Range(s =>
        {
            Target(s, "Wall", new Vector3(0f, 0f, 3f), damageable: false);
            var enemy = s.CreateObject("Enemy");
            enemy.Add<Health>().maxHealth = 100f;
            // Three hit boxes share the one health on their parent, so counting each collider
            // would take 40 several times.
            foreach (var x in new[] { -1f, 0f, 1f })
            {
                var box = s.World.CreateObject("Hit Box " + x, enemy.Transform);
                box.Transform.Position = new Vector3(x, 1f, 2.5f);
                box.Add<SphereCollider>().Radius = 0.3f;
                box.Add<Damageable>();
            }
        });
        var template = range.Template(p => p.damage = 40f);
        var area = template.SceneObject.Add<DamageArea>();
        area.areaOfEffectDistance = 4f;
        // A constant curve removes the falloff with distance, leaving 40 for everyone in reach and
        // 20 for the shooter.
        area.damageRatioOverDistance = Curve.Constant(1f);
        template.areaOfDamage = area;
        range.Fire(template, new Vector3(0f, 1f, 1f), Vector3.UnitZ);
        range.Host.Step(20);
        // The bullet flies straight at this hit box, so 60 also shows that a direct hit does not
        // add its damage on top of the area's.
        Assert.Equal(60f, range.HealthOf("Hit Box 0"));
        Assert.Equal(80f, range.HealthOf("Shooter"));
    }

    /// <summary>The player with one single-shot weapon whose bullets bend onto the line of sight over <paramref name="correction"/> units.</summary>
    private static ShooterLevel PlayerWithGun(float correction, Action<Scene>? build = null) =>
        ShooterLevel.Create(build, world =>
        {
            var t = world.CreateTemplate("Gun");
            var w = t.Add<WeaponController>();
            w.weaponRoot = world.CreateObject("Root", t.Transform);
            w.weaponMuzzle = world.CreateObject("Muzzle", w.weaponRoot.Transform).Transform;
            w.weaponMuzzle.LocalPosition = new Vector3(0f, 0f, 0.5f);
            var bullet = world.CreateTemplate("Bullet");
            bullet.Add<ProjectileBase>();
            // Damage and speed are not set here, so the tests below depend on the component's
            // defaults of 40 and 20.
            var p = bullet.Add<ProjectileStandard>();
            p.root = bullet.Transform;
            p.tip = bullet.Transform;
            p.trajectoryCorrectionDistance = correction;
            w.projectilePrefab = bullet.Get<ProjectileBase>();
            return [w];
        });

    /// <summary>
    /// The share is the distance travelled over the correction distance, capped at 1: 5 of 10 gives
    /// a half. A distance of 0 corrects at once, while a negative one turns the correction off.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, 0.5f)]
    [InlineData(10f, 10f, 1f)]
    [InlineData(10f, 20f, 1f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(-1f, 20f, 0f)]
    public void Player_shots_bend_onto_the_line_of_sight_over_the_correction_distance(float correction, float travelled, float share)
    {
        using var level = PlayerWithGun(correction);
        level.Weapons.weaponSwitchDelay = 0f;
        level.Step(30);
        // Camera and muzzle are read before the shot, as they define the line of sight and the
        // offset the bullet starts with.
        var camera = level.Weapons.weaponCamera!.Transform.Position;
        var muzzle = level.Weapons.GetActiveWeapon()!.weaponMuzzle!.Position;
        level.Input.PressButton("Fire");
        level.Step();
        var bullet = level.World.FindFirst<ProjectileStandard>()!;
        level.StepUntil(() => bullet.Transform.Position.Z - muzzle.Z >= travelled - 1e-3f);
        // The player looks along +Z, so the distance from the line of sight is what remains in x
        // and y.
        var offset = new Vector2(bullet.Transform.Position.X - camera.X, bullet.Transform.Position.Y - camera.Y);
        var start = new Vector2(muzzle.X - camera.X, muzzle.Y - camera.Y);
        // The rounding of the last frame's travel: within a third of a unit at 20 units/s.
        Assert.Equal(start.Length() * (1f - share), offset.Length(), 1);
        // Guards the test itself: with the muzzle almost on the line of sight, the offset would be
        // near zero whatever the correction did.
        Assert.True(start.Length() > 0.2f);
    }

    [Fact]
    public void A_muzzle_behind_a_wall_hits_the_wall_in_the_frame_of_the_shot()
    {
        using var level = PlayerWithGun(5f, s =>
        {
            var wall = ShooterLevel.Box(s, "Wall", new Vector3(0.1f, 1.5f, 0.5f), new Vector3(0.6f, 0.6f, 0.05f));
            wall.Add<Health>().maxHealth = 100f;
            wall.Add<Damageable>();
        });
        level.Weapons.weaponSwitchDelay = 0f;
        level.Step(30);
        var wallHealth = level.World.FindObjectNamed("Wall")!.Get<Health>()!;
        var seen = new List<float>();
        FrameProbe.Add(level.World, () => seen.Add(wallHealth.currentHealth));
        // An idle step before the trigger is pulled, so that the probe is running when the shot's
        // frame comes.
        level.Step();
        level.Input.PressButton("Fire");
        level.Step();
        // The last entry was taken during the very step that fired, so a hit one frame later would
        // still read 100.
        Assert.Equal(60f, seen[^1]);
    }
}
