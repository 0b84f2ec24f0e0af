/*
 * Checks how damage, healing and killing change a Health and which events they raise, then how
 * Damageable, Destructable and DamageArea act on one. The tests of Health alone use Probe, which
 * loads a target and a source and writes events down as text, so a single comparison covers their
 * values and order. The other tests build their own scenes. Each host is stepped once after
 * loading, so the components have started before a test touches them.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Engine.Testing;

namespace Koban.Game.Tests.Shooter;

public class HealthTests
{
    /// <summary>A started health of 10 with a record of its events: "damaged 3 by Source", "healed 2", "die".</summary>
    private sealed class Probe : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly Health Health;
        public readonly SceneObject Source;
        public readonly List<string> Events = [];

        /// <summary>
        /// Without the death listener onDie has no handler at all, a state the test of an unheard
        /// death depends on.
        /// </summary>
        public Probe(bool listenToDeath = true)
        {
            Host.Load("Health", s =>
            {
                s.CreateObject("Target").Add<Health>();
                s.CreateObject("Source");
            });
            Health = Host.World.FindFirst<Health>()!;
            Source = Host.World.FindObjectNamed("Source")!;
            // Lets the component start before a test changes it. The handlers are added
            // afterwards, so nothing raised during the start gets into the record.
            Host.Step();
            Health.onDamaged.Add((d, src) => Events.Add($"damaged {d} by {src?.Name ?? "none"}"));
            Health.onHealed.Add(h => Events.Add($"healed {h}"));
            if (listenToDeath) Health.onDie.Add(() => Events.Add("die"));
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// A hit of 15 on 7 points reports 7. At 0 points nothing is lost, so no damage is reported,
    /// but the death is still raised because the points were set directly and it had not been
    /// decided. Negative damage does not heal.
    /// </summary>
    [Theory]
    [InlineData(10f, 3f, 7f, "damaged 3 by Source")]
    [InlineData(7f, 15f, 0f, "damaged 7 by Source|die")]
    [InlineData(0f, 5f, 0f, "die")]
    [InlineData(10f, -4f, 10f, "")]
    [InlineData(10f, 0f, 10f, "")]
    public void Damage_is_clamped_and_reports_the_hit_points_really_lost(float before, float damage, float after, string events)
    {
        using var p = new Probe();
        p.Health.currentHealth = before;
        p.Health.TakeDamage(damage, p.Source);
        Assert.Equal(after, p.Health.currentHealth);
        Assert.Equal(events, string.Join("|", p.Events));
    }

    [Fact]
    public void A_dead_health_never_dies_again_and_still_reports_real_changes()
    {
        using var p = new Probe();
        p.Health.TakeDamage(15f, p.Source);
        p.Health.TakeDamage(5f, p.Source);
        p.Health.Heal(4f);
        p.Health.TakeDamage(9f, null);
        p.Health.Kill();
        // The first hit loses 10 and kills; the second finds 0 points and reports nothing. Healing
        // to 4 does not undo the death, so losing those 4 raises no second "die". Kill reports the
        // full 10 although no points are left.
        Assert.Equal(["damaged 10 by Source", "die", "healed 4", "damaged 4 by none", "damaged 10 by none"], p.Events);
    }

    [Fact]
    public void Invincibility_stops_damage_but_not_kill_or_healing()
    {
        using var p = new Probe();
        p.Health.invincible = true;
        p.Health.TakeDamage(6f, p.Source);
        Assert.Equal(10f, p.Health.currentHealth);
        Assert.Empty(p.Events);
        // Set directly, as damage is blocked. The first heal of 5 gets from 8 to 10 and reports 2;
        // the second finds full health and reports nothing.
        p.Health.currentHealth = 8f;
        p.Health.Heal(5f);
        p.Health.Heal(5f);
        p.Health.Kill();
        Assert.Equal(0f, p.Health.currentHealth);
        Assert.Equal(["healed 2", "damaged 10 by none", "die"], p.Events);
    }

    [Fact]
    public void A_death_nobody_listens_to_is_decided_again_once_someone_does()
    {
        using var p = new Probe(listenToDeath: false);
        // Takes all points while nobody listens, which leaves the death undecided. The next hit
        // raises it although there is nothing left to lose, and after that Kill does not raise it
        // again.
        p.Health.TakeDamage(20f, p.Source);
        var died = 0;
        p.Health.onDie.Add(() => died++);
        p.Health.TakeDamage(1f, p.Source);
        Assert.Equal(1, died);
        p.Health.Kill();
        Assert.Equal(1, died);
    }

    /// <summary>
    /// A pickup needs any missing health at all. Critical includes its limit: 3 of 10 is a ratio of
    /// 0.3 and counts, 3.01 does not.
    /// </summary>
    [Theory]
    [InlineData(10f, false, false)]
    [InlineData(9.9f, true, false)]
    [InlineData(3f, true, true)]
    [InlineData(3.01f, true, false)]
    public void Pickup_and_critical_follow_the_ratio(float current, bool canPickup, bool critical)
    {
        using var p = new Probe();
        p.Health.currentHealth = current;
        Assert.Equal(canPickup, p.Health.canPickup());
        Assert.Equal(critical, p.Health.isCritical());
        Assert.Equal(current / 10f, p.Health.getRatio());
    }

    /// <summary>
    /// The hit is 10 and the multiplier 2. A direct hit costs 10 × 2 = 20, an explosion ignores the
    /// multiplier and costs 10, and a hit from the target itself is halved: 10 when direct, 5 for
    /// an explosion.
    /// </summary>
    [Theory]
    [InlineData(false, false, 20f)]
    [InlineData(true, false, 10f)]
    [InlineData(false, true, 10f)]
    [InlineData(true, true, 5f)]
    public void A_damageable_scales_direct_hits_and_hits_from_the_target_itself(bool isExplosion, bool fromItself, float lost)
    {
        using var host = new TestHost();
        host.Load("Hit", s =>
        {
            var root = s.CreateObject("Enemy");
            root.Add<Health>().maxHealth = 100f;
            // The hit box is a child of the enemy and has no Health of its own, so the damage has
            // to find the one on its parent.
            var box = s.World.CreateObject("Hit Box", root.Transform);
            box.Add<Damageable>().damageMultiplier = 2f;
            s.CreateObject("Shooter");
        });
        host.Step();
        var health = host.World.FindFirst<Health>()!;
        var source = fromItself ? health.SceneObject : host.World.FindObjectNamed("Shooter");
        host.World.FindFirst<Damageable>()!.InflictDamage(10f, isExplosion, source);
        Assert.Equal(100f - lost, health.currentHealth);
    }

    [Fact]
    public void A_damageable_without_health_drops_hits_and_destructables_go_with_their_health()
    {
        using var host = new TestHost();
        host.Load("Hit", s =>
        {
            s.CreateObject("Loose").Add<Damageable>();
            var crate = s.CreateObject("Crate");
            crate.Add<Health>();
            crate.Add<Destructable>();
        });
        host.Step();
        // There is no Health to pass the hit to, and the source is null as well; the call has to
        // return without an exception.
        host.World.FindObjectNamed("Loose")!.Get<Damageable>()!.InflictDamage(50f, false, null);
        var crateHealth = host.World.FindObjectNamed("Crate")!.Get<Health>()!;
        // Takes 9 of the 10 points, so the crate must survive the next step; the single point
        // taken later destroys it.
        crateHealth.TakeDamage(9f, null);
        host.Step();
        Assert.NotNull(host.World.FindObjectNamed("Crate"));
        crateHealth.TakeDamage(1f, null);
        host.Step();
        Assert.Null(host.World.FindObjectNamed("Crate"));
    }

    [Fact]
    public void An_area_hits_each_health_once_through_its_first_hit_box_scaled_by_distance_from_the_area()
    {
        using var host = new TestHost();
        host.Load("Area", s =>
        {
            var bomb = s.CreateObject("Bomb");
            bomb.Transform.Position = new Vector3(100f, 0f, 0f);
            var area = bomb.Add<DamageArea>();
            area.areaOfEffectDistance = 4f;
            // Falls in a straight line as 1 − x and goes below zero past x = 1, so a target beyond
            // the radius gets a negative ratio.
            area.damageRatioOverDistance = Curve.Linear(0f, 1f, 2f, -1f);
            // Three hit boxes of one enemy, and a lone crate; the first box listed is 1 unit from the bomb.
            var enemy = s.CreateObject("Enemy");
            enemy.Add<Health>().maxHealth = 100f;
            // The boxes lie 1, 2 and 3 units away, at ratios 0.75, 0.5 and 0.25. Counting all of
            // them would cost 40 × 1.5 = 60 instead of 30, and applying the multiplier of 5 to the
            // first would cost 150.
            foreach (var x in new[] { 101f, 102f, 103f })
            {
                var box = s.World.CreateObject("Box " + x, enemy.Transform);
                box.Transform.Position = new Vector3(x, 0f, 0f);
                box.Add<SphereCollider>().Radius = 0.5f;
                box.Add<Damageable>().damageMultiplier = 5f;
            }
            // The crate's origin lies outside the radius although its collider reaches in: normalised distance 1.25.
            var crate = s.CreateObject("Crate");
            crate.Transform.Position = new Vector3(100f, 0f, 5f);
            crate.Add<Health>().maxHealth = 100f;
            // The collider's near side is 5 − 1.5 = 3.5 units from the bomb, inside the radius of
            // 4, so the crate is found although its origin is outside.
            crate.Add<SphereCollider>().Radius = 1.5f;
            crate.Add<Damageable>();
        });
        host.Step();
        var area = host.World.FindFirst<DamageArea>()!;
        area.InflictDamageInArea(40f, new Vector3(100f, 0f, 0f), LayerMask.All, TriggerMode.Collide, null);
        // Enemy: the box 1 unit away, ratio curve(0.25) = 0.75, multiplier not applied: 30.
        Assert.Equal(70f, host.World.FindObjectNamed("Enemy")!.Get<Health>()!.currentHealth, 3);
        // Crate: curve(1.25) = 1 − 1.25 = −0.25, a negative damage that changes nothing.
        Assert.Equal(100f, host.World.FindObjectNamed("Crate")!.Get<Health>()!.currentHealth);
    }
}
