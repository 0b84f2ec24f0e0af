/*
 * Drives the player's weapon manager through a ShooterLevel and checks its slots, its switching
 * states, and the recoil, zoom and bobbing it applies. Template builds weapon templates, Level
 * puts a number of them in the player's hands and steps until the first is up, and the tests then
 * act through the manager's methods or scripted input. A switch is followed through
 * PutDownPrevious, PutUpNew and Up, or ends in Down when no weapon is left in hand. Delays and
 * listeners must be set before the steps they are meant to affect, because the manager does its
 * work as the level steps.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;

namespace Koban.Game.Tests.Shooter;

public class WeaponsManagerTests
{
    /// <summary>A plain weapon template: the controller, its sound source and a visible root with a child.</summary>
    private static WeaponController Template(World world, string name, Action<WeaponController>? configure = null)
    {
        var t = world.CreateTemplate(name);
        var w = t.Add<WeaponController>();
        t.Add<AudioSource>().AutoPlay = false;
        var root = world.CreateObject("Root", t.Transform);
        // Left inactive so that the layer check, which includes inactive children, has a hidden
        // part to find.
        world.CreateObject("Part", root.Transform).SetActive(false);
        w.weaponRoot = root;
        w.weaponMuzzle = world.CreateObject("Muzzle", root.Transform).Transform;
        var projectile = world.CreateTemplate(name + " Bullet");
        projectile.Add<ProjectileBase>();
        projectile.Add<ProjectileStandard>();
        w.projectilePrefab = projectile.Get<ProjectileBase>();
        // Runs last, so a test can override anything set above.
        configure?.Invoke(w);
        return w;
    }

    /// <summary>
    /// The switch delay is set before the first step, so it already applies to raising the first
    /// weapon. Three steps finish that raise when the delay is 0; with 0.5 s the caller has to step
    /// further.
    /// </summary>
    private static ShooterLevel Level(int count, float switchDelay = 0f, Action<WeaponController>? configure = null)
    {
        var level = ShooterLevel.Create(weapons: world => Enumerable.Range(0, count).Select(i => Template(world, "W" + i, configure)).ToList());
        level.Weapons.weaponSwitchDelay = switchDelay;
        level.Step(3);
        return level;
    }

    [Fact]
    public void Starting_weapons_fill_the_slots_in_order_and_the_first_is_raised()
    {
        var added = new List<(string, int)>();
        using var level = ShooterLevel.Create(weapons: w => [Template(w, "A"), Template(w, "B")]);
        // Subscribed before the first step, because the starting weapons are added during it; the
        // shared Level helper would already have stepped past that moment.
        level.Weapons.onAddedWeapon.Add((w, i) => added.Add((w.SceneObject.Name, i)));
        level.Weapons.weaponSwitchDelay = 0.5f;
        level.Step();
        Assert.Equal([("A", 0), ("B", 1)], added);
        var a = level.Weapons.GetWeaponAtSlotIndex(0)!;
        var b = level.Weapons.GetWeaponAtSlotIndex(1)!;
        Assert.Equal((0, PlayerWeaponsManager.WeaponSwitchState.PutUpNew), (level.Weapons.activeWeaponIndex, level.Weapons.weaponSwitchState));
        Assert.True(a.isWeaponActive && a.weaponRoot!.ActiveSelf);
        Assert.False(b.isWeaponActive || b.weaponRoot!.ActiveSelf);
        Assert.Same(level.Player, a.owner);
        // Asks with the template, not the copy in the slot: the manager recognises a held weapon
        // by what it was made from.
        Assert.True(level.Weapons.HasWeapon(level.Weapons.startingWeapons[1]));
        // Every part of the copy, inactive ones included, is on the weapon layer.
        Assert.All(a.SceneObject.FindAllInChildren<Koban.Engine.Transform>(includeInactive: true), t => Assert.Equal(8, t.SceneObject.Layer));
        // The root's parent is the weapon copy itself, so the parent above that must be the
        // socket.
        Assert.Equal(a.weaponRoot!.Transform.Parent!.Parent, level.Weapons.weaponParentSocket);
        level.Step(30);
        Assert.Equal(PlayerWeaponsManager.WeaponSwitchState.Up, level.Weapons.weaponSwitchState);
    }

    [Theory]
    [InlineData(3, true, 7)]
    [InlineData(3, false, 0)]
    [InlineData(7, true, 0)]
    [InlineData(0, false, 7)]
    public void Switching_finds_the_nearest_held_slot_and_wraps_around(int active, bool ascending, int expected)
    {
        using var level = Level(8);
        // Leaves slots 0, 3 and 7. Slot 0 is in hand and stays, so these removals don't start a
        // switch. From 3 the next held slot is 7 going up and 0 going down, while 7 going up and 0
        // going down have to wrap.
        foreach (var slot in new[] { 1, 2, 4, 5, 6 }) level.Weapons.RemoveWeapon(level.Weapons.GetWeaponAtSlotIndex(slot)!);
        level.Weapons.SwitchToWeaponIndex(active, false);
        // With no delay, lowering and raising take one step each, so three steps complete the
        // switch.
        level.Step(3);
        Assert.Equal(active, level.Weapons.activeWeaponIndex);
        level.Weapons.SwitchWeapon(ascending);
        level.Step(3);
        Assert.Equal(expected, level.Weapons.activeWeaponIndex);
    }

    [Fact]
    public void Adding_a_held_template_or_a_tenth_weapon_fails_and_one_weapon_does_not_switch()
    {
        using var level = Level(9);
        Assert.False(level.Weapons.AddWeapon(level.Weapons.startingWeapons[4]));
        // This template is not held yet, so a refusal can only come from the nine slots being
        // full.
        Assert.False(level.Weapons.AddWeapon(Template(level.World, "Tenth")));
        using var single = Level(1);
        // With no other slot to go to, the state must still be Up straight after the call, before
        // any step.
        single.Weapons.SwitchWeapon(true);
        Assert.Equal(PlayerWeaponsManager.WeaponSwitchState.Up, single.Weapons.weaponSwitchState);
        Assert.Equal(0, single.Weapons.activeWeaponIndex);
    }

    [Fact]
    public void Removing_the_active_weapon_raises_the_next_at_once_and_the_last_leaves_none()
    {
        using var level = Level(2, switchDelay: 0.5f);
        level.Step(60);
        var removed = new List<int>();
        level.Weapons.onRemovedWeapon.Add((_, i) => removed.Add(i));
        var first = level.Weapons.GetActiveWeapon()!;
        Assert.True(level.Weapons.RemoveWeapon(first));
        // The first call has already cleared the slot, so the same weapon is no longer found.
        Assert.False(level.Weapons.RemoveWeapon(first));
        // Checked without a step in between: the next weapon goes straight to PutUpNew, with no
        // lowering phase for the one that is gone.
        Assert.Equal((1, PlayerWeaponsManager.WeaponSwitchState.PutUpNew), (level.Weapons.activeWeaponIndex, level.Weapons.weaponSwitchState));
        level.Step();
        Assert.False(first.SceneObject.IsAlive());
        level.Step(60);
        Assert.True(level.Weapons.RemoveWeapon(level.Weapons.GetActiveWeapon()!));
        Assert.Equal([0, 1], removed);
        Assert.Null(level.Weapons.GetActiveWeapon());
    }

    [Fact]
    public void A_switch_lowers_over_the_delay_then_raises_and_changes_weapon_at_the_midpoint()
    {
        using var level = Level(2, switchDelay: 0.5f);
        level.Step(60);
        var switched = new List<(string?, float)>();
        level.Weapons.onSwitchedToWeapon.Add(w => switched.Add((w?.SceneObject.Name, level.World.Clock.Time)));
        var states = new List<PlayerWeaponsManager.WeaponSwitchState>();
        FrameProbe.Add(level.World, () => states.Add(level.Weapons.weaponSwitchState));
        level.Input.Press(Key.Digit2);
        // The press is read in the next frame, so the delay is counted from there.
        var start = level.World.Clock.Time + ShooterLevel.Dt;
        level.Step(70);
        Assert.Equal("W1", switched.Single().Item1);
        Assert.Equal(0.5f, switched[0].Item2 - start, 2);
        // Collapses the sampled states into runs with their frame counts, so Down, Down, Up would
        // become (Down, 2), (Up, 1). The first sample, from the frame that reads the press, is
        // left out.
        var runs = states.Skip(1).Aggregate(new List<(PlayerWeaponsManager.WeaponSwitchState S, int N)>(), (acc, s) =>
        {
            if (acc.Count > 0 && acc[^1].S == s) acc[^1] = (s, acc[^1].N + 1);
            else acc.Add((s, 1));
            return acc;
        });
        Assert.Equal([PlayerWeaponsManager.WeaponSwitchState.PutDownPrevious, PlayerWeaponsManager.WeaponSwitchState.PutUpNew,
            PlayerWeaponsManager.WeaponSwitchState.Up], runs.Select(r => r.S));
        // Half a second is about 30 frames; one frame either way allows for where the time limit
        // falls. The 70 steps above therefore cover both phases and reach Up.
        Assert.InRange(runs[0].N, 29, 31);
        Assert.InRange(runs[1].N, 29, 31);
    }

    [Fact]
    public void With_no_delay_lowering_and_raising_take_one_step_each()
    {
        using var level = Level(2);
        level.Weapons.SwitchToWeaponIndex(1, false);
        // The state changes inside the call itself; the weapon index follows one step later, once
        // lowering is done.
        Assert.Equal(PlayerWeaponsManager.WeaponSwitchState.PutDownPrevious, level.Weapons.weaponSwitchState);
        level.Step();
        Assert.Equal((1, PlayerWeaponsManager.WeaponSwitchState.PutUpNew), (level.Weapons.activeWeaponIndex, level.Weapons.weaponSwitchState));
        level.Step();
        Assert.Equal(PlayerWeaponsManager.WeaponSwitchState.Up, level.Weapons.weaponSwitchState);
    }

    [Theory]
    [InlineData("select-empty")]
    [InlineData("aiming")]
    [InlineData("charging")]
    public void Switch_inputs_are_ignored_for_an_empty_slot_while_aiming_or_charging(string situation)
    {
        // The empty-slot case holds a single weapon, so key 2 points at nothing. The charge type
        // makes a held Fire button charge the weapon instead of shooting it.
        using var level = Level(situation == "select-empty" ? 1 : 2, configure: w => w.shootType = WeaponShootType.Charge);
        if (situation == "aiming") level.Input.PressButton("Aim");
        if (situation == "charging") level.Input.PressButton("Fire");
        level.Step(5);
        // Makes sure the held button really put the weapon into charging, and that it is not
        // charging in the other cases, before the switch inputs are tried.
        Assert.Equal(situation == "charging", level.Weapons.GetActiveWeapon()!.isCharging);
        level.Input.Press(Key.Digit2);
        level.Input.Scroll(-1);
        level.Step(5);
        Assert.Equal((0, PlayerWeaponsManager.WeaponSwitchState.Up), (level.Weapons.activeWeaponIndex, level.Weapons.weaponSwitchState));
    }

    [Fact]
    public void Putting_every_weapon_away_lowers_it_and_ends_down_with_none()
    {
        using var level = Level(2, switchDelay: 0.5f);
        level.Step(60);
        var switched = new List<WeaponController?>();
        level.Weapons.onSwitchedToWeapon.Add(switched.Add);
        // Index -1 stands for no weapon: lowering runs as usual, but it ends in Down and the event
        // carries null. After 20 steps (about 0.33 s) it is still lowering; after 40 the 0.5 s are
        // over.
        level.Weapons.SwitchToWeaponIndex(-1, true);
        level.Step(20);
        Assert.Equal(PlayerWeaponsManager.WeaponSwitchState.PutDownPrevious, level.Weapons.weaponSwitchState);
        level.Step(20);
        Assert.Equal((-1, PlayerWeaponsManager.WeaponSwitchState.Down), (level.Weapons.activeWeaponIndex, level.Weapons.weaponSwitchState));
        Assert.Equal([null], switched);
        Assert.False(level.Weapons.GetWeaponAtSlotIndex(0)!.isWeaponActive);
    }

    [Fact]
    public void Recoil_kicks_back_per_shot_never_past_the_bound_and_returns_to_rest()
    {
        // About 20 shots of 0.3 fall into the 60 steps of fire, far more than the 0.5 bound if
        // simply added up, and 100 rounds are enough not to run dry.
        using var level = Level(1, configure: w =>
        {
            w.shootType = WeaponShootType.Automatic;
            w.delayBetweenShots = 0.05f;
            w.recoilForce = 0.3f;
            w.maxAmmo = 100f;
        });
        level.Step(30);
        var rest = level.Weapons.weaponParentSocket!.LocalPosition.Z;
        var offsets = new List<float>();
        FrameProbe.Add(level.World, () => offsets.Add(level.Weapons.weaponParentSocket!.LocalPosition.Z - rest));
        level.Input.PressButton("Fire");
        level.Step(60);
        level.Input.ReleaseButton("Fire");
        level.Step(120);
        Assert.True(offsets.Min() >= -0.5f - 1e-4f);
        // A single kick of 0.3 could not get this far, so the shots must build on one another up
        // to the bound.
        Assert.True(offsets.Min() < -0.45f);
        Assert.Equal(0f, offsets[^1], 3);
    }

    /// <summary>
    /// The main view is 60 × zoom and the weapon view is that × the multiplier: 60 × 0.5 = 30 and
    /// 30 × 1.5 = 45. In the last row a zoom of 1 leaves the main camera at 60, so just the
    /// multiplier shows.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30f, 30f)]
    [InlineData(0.5f, 1.5f, 30f, 45f)]
    [InlineData(1f, 0.8f, 60f, 48f)]
    public void Aiming_zooms_both_cameras_towards_the_zoom_ratio(float zoom, float weaponMultiplier, float main, float weapon)
    {
        using var level = Level(1, configure: w => w.aimZoomRatio = zoom);
        level.Weapons.weaponFOVMultiplier = weaponMultiplier;
        level.Input.PressButton("Aim");
        // The views approach their targets over time, so 120 steps let them settle to two
        // decimals, both here and after the release.
        level.Step(120);
        Assert.True(level.Weapons.isAiming);
        Assert.Equal(main, level.Controller.playerCamera!.FieldOfView, 2);
        Assert.Equal(weapon, level.Weapons.weaponCamera!.FieldOfView, 2);
        level.Input.ReleaseButton("Aim");
        level.Step(120);
        Assert.Equal(60f, level.Controller.playerCamera.FieldOfView, 2);
        Assert.Equal(60f * weaponMultiplier, level.Weapons.weaponCamera.FieldOfView, 2);
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0.045f, 0.05f)]
    public void The_weapon_bobs_with_the_pace_on_the_ground_and_rests_when_still(bool sprinting, float min, float max)
    {
        using var level = Level(1);
        var rest = level.Weapons.defaultWeaponPosition!.LocalPosition;
        if (sprinting)
        {
            level.Input.SetAxis("Vertical", 1f);
            level.Input.PressButton("Sprint");
        }
        // Lets the pace and the swing build up first; sampling starts afterwards, so the peak is
        // that of steady movement. Taking the absolute value counts swings to either side.
        level.Step(120);
        var sideways = new List<float>();
        FrameProbe.Add(level.World, () => sideways.Add(MathF.Abs(level.Weapons.weaponParentSocket!.LocalPosition.X - rest.X)));
        level.Step(120);
        Assert.InRange(sideways.Max(), min, max + 1e-4f);
    }
}
