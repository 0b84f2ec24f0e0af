/*
 * Puts pickups into a test level, walks the player over them and checks what changes: health,
 * weapons, jetpack, notifications, and whether the pickup is still alive. Most tests place a copy
 * ahead of the player while the level is built, step once, adjust the player's state, then call
 * WalkThrough. A pickup that cannot be used must stay where it is. The last tests cover the
 * bobbing and turning of an idle pickup and the F12 teleporter.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Game.Assets;
using Koban.Game.Tests.Shooter;

namespace Koban.Game.Tests.Objectives;

public class PickupTests
{
    /// <summary>
    /// Tied to the 30 forward steps in WalkThrough, which must be enough to reach this point. Tests
    /// with a second pickup add an offset to it and later teleport the player by the same offset,
    /// so that the same walk meets the second one.
    /// </summary>
    private static readonly Vector3 s_ahead = new(0f, 0f, 3f);

    /// <summary>Places a copy of <paramref name="template"/> 3 units ahead of the player.</summary>
    private static SceneObject Place(Scene scene, SceneObject template) => scene.World.Spawn(template, s_ahead, Quaternion.Identity);

    /// <summary>Walks the player into the pickup ahead and back to the start.</summary>
    private static void WalkThrough(ObjectiveLevel level)
    {
        level.Level.Input.SetAxis("Vertical", 1f);
        level.Step(30);
        level.Level.Input.SetAxis("Vertical", -1f);
        level.Step(30);
        // As many steps back as forward bring the player near the start again, and the idle steps
        // let it come to rest. Tests that walk twice rely on this, as they teleport relative to
        // the current position.
        level.Level.Input.SetAxis("Vertical", 0f);
        level.Step(10);
    }

    /// <summary>How many pickup sounds started while <paramref name="act"/> ran.</summary>
    private static int Feedback(ObjectiveLevel level, Action act)
    {
        // The probe meets the same sound object in many frames; a set counts it once.
        var seen = new HashSet<SceneObject>();
        // Sound objects remove themselves after a while, so they are collected while the action
        // runs instead of being counted at the end. One still alive from earlier would be counted
        // too.
        var probe = FrameProbe.Add(level.World, () =>
        {
            foreach (var t in level.World.FindAll<TimedSelfDestruct>())
                if (t.Name == "SFX") seen.Add(t.SceneObject);
        });
        act();
        // Without this the probe would stay in the world after the count has been returned.
        level.World.Destroy(probe.SceneObject);
        return seen.Count;
    }

    /// <summary>
    /// The pack offers 20. At 95 only 5 are missing, so health ends at 100 and the event carries 5,
    /// not 20. At 100 nothing is missing, so there is no event and the pack remains.
    /// </summary>
    [Theory]
    [InlineData(95f, 5f, true)]
    [InlineData(100f, 0f, false)]
    public void A_health_pack_heals_what_is_missing_or_stays_at_full_health(float health, float healed, bool consumed)
    {
        SceneObject? pack = null;
        using var level = ObjectiveLevel.Create(build: s => pack = Place(s, Pickups.For(s.World).HealthPack));
        // Changes the placed copy, not the shared template.
        pack!.Get<HealthPickup>()!.healAmount = 20f;
        level.Step();
        level.Level.Health.currentHealth = health;
        var heals = new List<float>();
        level.Level.Health.onHealed.Add(heals.Add);
        WalkThrough(level);
        Assert.Equal(health + healed, level.Level.Health.currentHealth);
        Assert.Equal(consumed ? [healed] : [], heals);
        Assert.Equal(!consumed, pack.IsAlive());
    }

    [Fact]
    public void A_weapon_already_carried_is_refused_and_a_new_one_is_taken_and_announced()
    {
        SceneObject? same = null, other = null;
        using var level = ObjectiveLevel.Create(build: s =>
        {
            var arsenal = Arsenal.For(s.World);
            same = Place(s, Pickups.For(s.World).Weapon(arsenal.Blaster));
            // Ten units to the side, so the first walk meets only the Blaster.
            other = s.World.Spawn(Pickups.For(s.World).Weapon(arsenal.Rifle), s_ahead + new Vector3(10f, 0f, 0f), Quaternion.Identity);
        }, weapons: w => [Arsenal.For(w).Blaster]);
        level.Step(30);
        WalkThrough(level);
        // The player was created with the Blaster, so this pickup is refused: it stays in the
        // world and no notice appears.
        Assert.True(same.IsAlive());
        Assert.Empty(level.Notifications());
        level.World.Physics.Teleport(level.Level.Player, level.Level.Position + new Vector3(10f, 0f, 0f));
        level.Step(2);
        WalkThrough(level);
        Assert.False(other!.IsAlive());
        // The Blaster holds slot 0, so the Rifle lands in slot 1.
        Assert.NotNull(level.Level.Weapons.GetWeaponAtSlotIndex(1));
        Assert.Equal(["Picked up weapon : " + Arsenal.For(level.World).Rifle.weaponName], level.Notifications());
    }

    [Fact]
    public void A_weapon_taken_with_empty_hands_is_raised_at_once_and_the_first_slot_is_not_announced()
    {
        SceneObject? pickup = null;
        using var level = ObjectiveLevel.Create(build: s => pickup = Place(s, Pickups.For(s.World).Weapon(Arsenal.For(s.World).Rifle)));
        level.Step();
        Assert.Equal(-1, level.Level.Weapons.activeWeaponIndex);
        WalkThrough(level);
        Assert.False(pickup.IsAlive());
        // The index goes from -1, no weapon in hand, to 0 without any input to switch weapons.
        Assert.Equal(0, level.Level.Weapons.activeWeaponIndex);
        // The Rifle is announced when it joins the Blaster in the test above, but not here, where
        // it fills slot 0.
        Assert.Empty(level.Notifications());
        // The model on display is drawn with the world.
        Assert.All(pickup!.FindAllInChildren<Koban.Engine.Rendering.MeshRenderer>(true), r => Assert.Equal(0, r.SceneObject.Layer));
    }

    [Fact]
    public void A_jetpack_pickup_unlocks_once_and_a_second_one_stays_without_feedback()
    {
        SceneObject? first = null, second = null;
        using var level = ObjectiveLevel.Create(build: s =>
        {
            first = Place(s, Pickups.For(s.World).Jetpack);
            second = s.World.Spawn(Pickups.For(s.World).Jetpack, s_ahead + new Vector3(0f, 0f, 30f), Quaternion.Identity);
        });
        level.Step();
        // The test player starts with the jetpack unlocked; lock it as a level would.
        typeof(Jetpack).GetProperty(nameof(Jetpack.isJetpackUnlocked))!.SetValue(level.Level.Jetpack, false);
        Assert.Equal(1, Feedback(level, () => WalkThrough(level)));
        Assert.False(first.IsAlive());
        Assert.True(level.Level.Jetpack.isJetpackUnlocked);
        Assert.Equal(["Jetpack unlocked"], level.Notifications());
        // The second pickup lies 30 units beyond the first, so the same shift puts the player
        // about 3 units in front of it.
        level.World.Physics.Teleport(level.Level.Player, level.Level.Position + new Vector3(0f, 0f, 30f));
        level.Step(2);
        // The jetpack is already unlocked, so the second pickup gives no sound, stays alive and
        // adds no notice to the one from before.
        Assert.Equal(0, Feedback(level, () => WalkThrough(level)));
        Assert.True(second.IsAlive());
        Assert.Single(level.Notifications());
    }

    [Fact]
    public void Feedback_plays_once_when_two_consumers_take_the_same_entry()
    {
        SceneObject? pack = null;
        using var level = ObjectiveLevel.Create(build: s =>
        {
            pack = Place(s, Pickups.For(s.World).HealthPack);
            // A second consumer on the same object: both get the same entry, and each heals by its
            // own amount.
            pack.Add<HealthPickup>().healAmount = 10f;
        });
        level.Step();
        // Low enough that the two heals together are not cut off at full health, which would hide
        // a missing one.
        level.Level.Health.currentHealth = 50f;
        // Systems that already exist are subtracted at the end, so that only the growth counts.
        var sparkles = level.World.FindAll<Koban.Engine.Rendering.ParticleSystem>().Count;
        var sounds = Feedback(level, () =>
        {
            level.Level.Input.SetAxis("Vertical", 1f);
            // Stops as soon as the pack is gone, while the effect it started can still be found
            // and counted.
            level.Level.StepUntil(() => !pack.IsAlive(), 60);
        });
        Assert.Equal(50f + Pickups.HealAmount + 10f, level.Level.Health.currentHealth);
        Assert.Equal(1, sounds);
        Assert.Equal(1, level.World.FindAll<Koban.Engine.Rendering.ParticleSystem>().Count - sparkles);
    }

    [Fact]
    public void With_the_defaults_a_pickup_bobs_one_unit_over_its_start_and_turns_once_a_second()
    {
        Pickup? pickup = null;
        // Without a player nothing can take the item during the long run below.
        using var level = ObjectiveLevel.Create(withPlayer: false, build: s =>
        {
            var o = s.CreateObject("Item");
            o.Transform.Position = new Vector3(0f, 2f, 0f);
            o.Add<Koban.Engine.Physics.KinematicBody>();
            o.Add<Koban.Engine.Physics.SphereCollider>();
            pickup = o.Add<Pickup>();
        });
        level.Step();
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        var yaw = new List<float>();
        // At 60 steps a second, 377 steps last about 6.283 seconds, one full period of a wave that
        // advances one radian a second, so both ends of the movement are met.
        for (var i = 0; i < 377; i++)
        {
            level.Step();
            var y = pickup!.Transform.Position.Y;
            lowest = Math.Min(lowest, y);
            highest = Math.Max(highest, y);
        }
        // The collider was added without setting this, so the pickup itself must have made it a
        // trigger.
        Assert.True(pickup!.SceneObject.Get<Koban.Engine.Physics.SphereCollider>()!.IsTrigger);
        // The start height of 2 is the bottom of the movement, not its middle: the item moves
        // between 2 and 3.
        Assert.InRange(lowest, 2f, 2.001f);
        Assert.InRange(highest, 2.999f, 3f);
        var before = pickup.Transform.Forward;
        level.Step(60);
        Assert.True(Vector3.Distance(before, pickup.Transform.Forward) < 1e-3f, "after one second the pickup faces the same way");
        level.Step(15);
        // The check after a full second would also pass for an item that does not turn at all;
        // this one rules that out. After 15 of 60 steps it has turned 90 degrees, and the dot
        // product has dropped from 1 to 0.
        Assert.True(Vector3.Dot(before, pickup.Transform.Forward) < 1e-3f, "a quarter second later it has turned a quarter");
    }

    [Fact]
    public void F12_puts_the_player_on_the_teleporter_facing_its_way_with_full_health()
    {
        using var level = ObjectiveLevel.Create(build: s =>
        {
            var pad = s.CreateObject("Teleporter");
            pad.Transform.SetPositionAndRotation(new Vector3(20f, 0.02f, -30f), MathEx.Euler(0f, 90f, 0f));
            pad.Add<TeleportPlayer>();
        });
        level.Step(5);
        level.Level.Health.currentHealth = 12f;
        level.Level.Input.Press(Key.F12);
        level.Step();
        level.Level.Input.Release(Key.F12);
        level.Step(5);
        Assert.Equal(20f, level.Level.Position.X, 2);
        Assert.Equal(-30f, level.Level.Position.Z, 2);
        // A yaw of 90 degrees points forward along +X, so the player has taken over the pad's
        // direction as well as its place.
        Assert.True(Vector3.Distance(Vector3.UnitX, level.Level.Player.Transform.Forward) < 1e-3f);
        Assert.Equal(100f, level.Level.Health.currentHealth);
    }

    [Fact]
    public void A_teleporter_without_a_player_does_nothing()
    {
        using var level = ObjectiveLevel.Create(withPlayer: false, build: s => s.CreateObject("Teleporter").Add<TeleportPlayer>());
        level.Level.Input.Press(Key.F12);
        level.Step(2);
        // What matters is that the steps above do not throw when the key is down and there is
        // nobody to move.
        Assert.NotNull(level.World.FindFirst<TeleportPlayer>());
    }
}
