/*
 * Tests the parts of the in-game HUD: weapon cards, fill bars, jetpack gauge, damage vignette and
 * flashes, crosshair and the health bars over enemies. Most tests build a level with
 * HudLevel.Create, change the player's or an enemy's state directly, step, and read the widgets.
 * Steps are 1/60 s, so durations turn into frame counts, such as 15 frames for a quarter second.
 * The fill bar test goes without the HUD and calls the bar by hand.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Game.Scenes;
using Koban.Game.Tests.Enemies;
using Koban.Game.Tests.Shooter;

namespace Koban.Game.Tests.Hud;

public class PlayerHudTests
{
    [Fact]
    public void Cards_show_slot_numbers_and_ease_the_inactive_ones_to_their_scale_and_opacity()
    {
        using var level = HudLevel.Create();
        // Waits until the first weapon is raised, then gives the cards two seconds to ease to
        // their final look.
        level.StepUntil(() => level.Weapons.weaponSwitchState == PlayerWeaponsManager.WeaponSwitchState.Up);
        level.Step(120);
        var cards = level.World.FindAll<AmmoCounter>();
        Assert.Equal(["1", "2", "3", "4"], cards.Select(c => c.weaponIndexText!.Text));
        var active = cards.Single(c => c.weaponCounterIndex == level.Weapons.activeWeaponIndex);
        Assert.Equal(1f, active.canvasGroup!.Alpha, 3);
        Assert.Equal(Vector3.One, active.Transform.LocalScale);
        Assert.False(active.controlKeysRoot!.ActiveSelf);
        foreach (var other in cards.Where(c => c != active))
        {
            Assert.Equal(0.5f, other.canvasGroup!.Alpha, 3);
            Assert.Equal(0.8f, other.Transform.LocalScale.X, 3);
            Assert.True(other.controlKeysRoot!.ActiveSelf);
        }
    }

    [Fact]
    public void Removing_a_weapon_destroys_the_card_of_its_slot_whichever_weapon_is_passed()
    {
        using var level = HudLevel.Create();
        var manager = level.Find<WeaponHUDManager>();
        // Passes the weapon of slot 0 with index 2: card 2 goes, so the index decides. The player
        // still holds the weapon of slot 2, as only the HUD was told.
        manager.RemoveWeapon(level.Weapons.GetWeaponAtSlotIndex(0)!, 2);
        level.Step();
        Assert.Equal([0, 1, 3], level.World.FindAll<AmmoCounter>().Select(c => c.weaponCounterIndex).Order());
        // This time the weapon is taken from the player, and the HUD has to follow by itself. The
        // cards left keep their indices.
        level.Weapons.RemoveWeapon(level.Weapons.GetWeaponAtSlotIndex(3)!);
        level.Step();
        Assert.Equal([0, 1], level.World.FindAll<AmmoCounter>().Select(c => c.weaponCounterIndex).Order());
    }

    [Fact]
    public void Fill_bar_keeps_the_empty_colour_below_one_shot_and_flashes_one_frame_on_becoming_full()
    {
        using var level = ShooterLevel.Create(withPlayer: false);
        var obj = level.World.CreateObject("Bar");
        var fg = level.World.CreateObject("Fg", obj.Transform).Add<UiImage>();
        var bg = level.World.CreateObject("Bg", obj.Transform).Add<UiImage>();
        var bar = obj.Add<FillBarColorChange>();
        bar.foregroundImage = fg;
        bar.backgroundImage = bg;
        bar.defaultForegroundColor = Color.White;
        bar.flashForegroundColorFull = Color.Green;
        bar.defaultBackgroundColor = Color.Black;
        bar.flashBackgroundColorEmpty = Color.Red;
        fg.Color = Color.White;
        bg.Color = Color.Black;
        // Full is 1 and empty is 0.2, so the 0.1 used below counts as empty.
        bar.Initialize(1f, 0.2f);
        // Gives the clock a frame length of 1/60 s. No step follows, so the UpdateVisual calls
        // below work with that same length.
        level.Step();
        bar.UpdateVisual(0.1f);
        Assert.Equal(Color.Red, bg.Color);
        // A repeated empty value keeps the background red instead of easing it back.
        bar.UpdateVisual(0.1f);
        Assert.Equal(Color.Red, bg.Color);
        Assert.Equal(Color.White, fg.Color);
        bar.UpdateVisual(1f);
        Assert.Equal(Color.Green, fg.Color);
        // The value was already full, so there is no new flash and easing begins. The background
        // too has eased only once after two full calls, which means the flash call left it alone.
        bar.UpdateVisual(1f);
        // One frame of easing with sharpness 5 at 1/60 s: a twelfth of the way back.
        Assert.Equal(Color.Lerp(Color.Green, Color.White, 5f / 60f), fg.Color);
        Assert.Equal(Color.Lerp(Color.Red, Color.Black, 5f / 60f), bg.Color);
    }

    [Fact]
    public void Jetpack_bar_stays_hidden_until_unlocked_then_follows_the_fuel_without_easing()
    {
        using var level = HudLevel.Create();
        var counter = level.Find<JetpackCounter>();
        // The test player's jetpack starts unlocked; lock it as a level without the pickup would.
        typeof(Jetpack).GetProperty(nameof(Jetpack.isJetpackUnlocked))!.SetValue(level.Jetpack, false);
        level.Step();
        Assert.False(counter.mainCanvasGroup!.SceneObject.ActiveSelf);
        Assert.True(level.Jetpack.TryUnlock());
        level.Step();
        Assert.True(counter.mainCanvasGroup.SceneObject.ActiveSelf);
        // Compared exactly, since the fill copies the ratio without easing.
        Assert.Equal(level.Jetpack.currentFillRatio, counter.jetpackFillImage!.FillAmount);
    }

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(1.5f, 0.4f)]
    [InlineData(0f, 0.8f)]
    public void Vignette_alpha_grows_from_the_critical_threshold_to_its_maximum_at_zero_health(float health, float alpha)
    {
        using var level = HudLevel.Create();
        level.Health.maxHealth = 10f;
        level.Health.currentHealth = health;
        // After this the alpha lacks the sine factor seen in the pulse test, so it depends on
        // health alone. With the threshold at 0.3 of the maximum and a peak of 0.8, health 1.5 of
        // 10 is halfway: 0.8 * (1 - 0.15 / 0.3) = 0.4. Health 3 sits on the threshold, where the
        // vignette is active but fully transparent.
        level.BeginEnding();
        level.Step();
        var flash = level.Find<FeedbackFlashHUD>();
        Assert.True(flash.vignetteCanvasGroup!.SceneObject.ActiveSelf);
        Assert.Equal(alpha, flash.vignetteCanvasGroup.Alpha, 4);
    }

    [Fact]
    public void Vignette_pulses_with_a_period_of_two_pi_over_its_frequency_and_hides_above_the_threshold()
    {
        using var level = HudLevel.Create();
        level.Health.maxHealth = 10f;
        level.Health.currentHealth = 0f;
        var group = level.Find<FeedbackFlashHUD>().vignetteCanvasGroup!;
        level.Step();
        Assert.Equal(0.8f * (MathF.Sin(level.World.Clock.Time * 4f) * 0.5f + 0.5f), group.Alpha, 4);
        var samples = new List<float>();
        // 200 frames cover more than two periods of about 94, so there are at least two peaks to
        // measure.
        for (var i = 0; i < 200; i++)
        {
            level.Step();
            samples.Add(group.Alpha);
        }
        // Peaks 2π/4 s (about 94 frames) apart.
        var peaks = Enumerable.Range(1, samples.Count - 2).Where(i => samples[i] > samples[i - 1] && samples[i] >= samples[i + 1]).ToList();
        // The period is 94.2 frames, and peaks fall on whole frames, hence one frame of play on
        // either side.
        Assert.InRange(peaks[1] - peaks[0], 93, 95);
        // Health 3.1 of 10 is just above the 0.3 threshold.
        level.Health.currentHealth = 3.1f;
        level.Step();
        Assert.False(group.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Damage_and_heal_flashes_fade_over_the_damage_duration_from_full()
    {
        using var level = HudLevel.Create();
        var hud = level.Find<FeedbackFlashHUD>();
        level.Health.TakeDamage(5f, null);
        Assert.True(hud.flashCanvasGroup!.SceneObject.ActiveSelf);
        Assert.Equal(hud.damageFlashColor, hud.flashImage!.Color);
        // The flash lasts 30 frames: half gone after 15, hidden after 30.
        level.Step(15);
        Assert.Equal(0.5f, hud.flashCanvasGroup.Alpha, 3);
        level.Step(15);
        Assert.False(hud.flashCanvasGroup.SceneObject.ActiveSelf);
        // Gives back the 5 lost above. The heal flash is also at half after 15 frames, so it runs
        // on the same duration.
        level.Health.Heal(5f);
        Assert.Equal(hud.healFlashColor, hud.flashImage.Color);
        level.Step(15);
        Assert.Equal(0.5f, hud.flashCanvasGroup.Alpha, 3);
    }

    [Fact]
    public void Crosshair_snaps_to_the_in_sight_sprite_and_size_while_its_colour_eases()
    {
        EnemyController? bot = null;
        using var level = HudLevel.Create(s => bot = EnemyLevel.Hoverbot(s.World, new System.Numerics.Vector3(0f, 0f, 35f), 180f));
        level.Step(40);
        var crosshair = level.Find<CrosshairManager>();
        var weapon = level.Weapons.GetActiveWeapon()!;
        Assert.True(level.Weapons.isPointingAtEnemy);
        Assert.Same(weapon.crosshairDataTargetInSight.crosshairSprite, crosshair.crosshairImage!.Sprite);
        Assert.Equal(weapon.crosshairDataTargetInSight.crosshairSize, crosshair.crosshairImage.Rect.SizeDelta.X, 1);
        // Turns the player about 79 degrees to the right, well off the bot. One step is enough for
        // the sprite to change, but not for the colour.
        level.Player.Transform.Rotation = MathEx.LookRotation(new System.Numerics.Vector3(1f, 0f, 0.2f));
        level.Step();
        Assert.Same(weapon.crosshairDataDefault.crosshairSprite, crosshair.crosshairImage.Sprite);
        Assert.NotEqual(weapon.crosshairDataDefault.crosshairColor, crosshair.crosshairImage.Color);
        level.Step(120);
        Assert.Equal(weapon.crosshairDataDefault.crosshairColor.R, crosshair.crosshairImage.Color.R, 2);
        // With no weapon there is nothing to aim, and the image is switched off.
        crosshair.OnWeaponChanged(null);
        Assert.False(crosshair.crosshairImage.Enabled);
    }

    [Fact]
    public void World_bar_hides_at_full_health_shows_below_it_and_faces_the_camera()
    {
        EnemyController? bot = null;
        using var level = HudLevel.Create(s => bot = EnemyLevel.Hoverbot(s.World, new System.Numerics.Vector3(6f, 0f, 20f)));
        var bar = bot!.SceneObject.Get<WorldspaceHealthBar>()!;
        level.Step();
        Assert.False(bar.healthBarPivot!.SceneObject.ActiveSelf);
        // One percent of damage is enough to bring the bar up.
        bar.health!.currentHealth = bar.health.maxHealth * 0.99f;
        level.Step();
        Assert.True(bar.healthBarPivot.SceneObject.ActiveSelf);
        Assert.Equal(0.99f, bar.healthBarImage!.FillAmount, 4);
        var toCamera = System.Numerics.Vector3.Normalize(level.World.Rendering.MainCamera!.Transform.Position - bar.healthBarPivot.Position);
        // A dot product over 0.999 means the bar points within about 2.6 degrees of the camera.
        Assert.True(System.Numerics.Vector3.Dot(bar.healthBarPivot.Forward, toCamera) > 0.999f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wall_between_the_camera_and_a_world_bar_hides_it_and_the_bar_owner_never_does(bool wall)
    {
        EnemyController? bot = null;
        using var level = HudLevel.Create(s =>
        {
            bot = EnemyLevel.Turret(s.World, new System.Numerics.Vector3(0f, 0f, 20f), 180f);
            // The wall stands halfway between the player and the turret. Without it the turret's
            // own body is the thing that must not hide the bar.
            if (wall) ShooterLevel.Box(s, "Wall", new System.Numerics.Vector3(0f, 2f, 10f), new System.Numerics.Vector3(6f, 8f, 0.5f));
        });
        var bar = bot!.SceneObject.Get<WorldspaceHealthBar>()!;
        // A bar at full health is hidden anyway, so without this damage the check on the draw
        // items would not show what the wall does.
        bar.health!.currentHealth = bar.health.maxHealth * 0.5f;
        level.Step();
        var root = bar.healthBarPivot!.SceneObject.FindInChildren<UiRoot>()!;
        var items = level.World.Ui.CollectDrawItems();
        Assert.Equal(wall, root.IsOccluded);
        // Occlusion has to reach drawing as well: a root that is occluded contributes no draw
        // items.
        Assert.Equal(!wall, items.Any(i => i.Root == root));
    }
}
