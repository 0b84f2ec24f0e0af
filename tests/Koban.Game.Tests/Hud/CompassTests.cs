/*
 * Checks where the compass puts its markers, how large and opaque they are, and how they follow
 * their enemies. HudLevel.Create builds the level with the HUD and steps it once, enemies are
 * placed relative to a player looking along +Z, and a further step lets the compass update.
 * Positions are then compared with numbers worked out from the compass size held in Width and
 * Height. Enemy markers are found through EnemyMarker, direction markers by their text.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Game.Tests.Enemies;

namespace Koban.Game.Tests.Hud;

public class CompassTests
{
    private const float Width = 300f;
    private const float Height = 46f;

    /// <summary>
    /// Single makes this fail both when the bot has no marker and when it has two.
    /// </summary>
    private static CompassMarker EnemyMarker(Shooter.ShooterLevel level, EnemyController bot) =>
        level.World.FindAll<CompassMarker>().Single(m => !m.isDirection && ReferenceEquals(Field<EnemyController>(m, "m_EnemyController"), bot));

    /// <summary>
    /// Reads a non-public instance field by its name in a string, so renaming the field breaks the
    /// tests at run time, not at compile time. A private field is found only if the object's own
    /// class declares it, not a base class.
    /// </summary>
    private static T? Field<T>(object o, string name) where T : class =>
        o.GetType().GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(o) as T;

    [Theory]
    [InlineData(89f, true)]
    [InlineData(90f, false)]
    [InlineData(180f, false)]
    [InlineData(-45f, true)]
    public void Enemy_markers_sit_at_their_angle_and_hide_from_half_the_visible_angle(float degrees, bool shown)
    {
        EnemyController? bot = null;
        var at = MathEx.Euler(0f, degrees, 0f).Rotate(new Vector3(0f, 0f, 20f));
        using var level = HudLevel.Create(s => bot = EnemyLevel.Turret(s.World, at));
        level.Step();
        var marker = EnemyMarker(level, bot!);
        Assert.Equal(shown ? 1f : 0f, marker.canvasGroup!.Alpha);
        // 180 degrees span the 300 wide compass, so -45 degrees lands at -45 * 300 / 180 = -75.
        // The angle of 90 is already hidden, as the limit itself is excluded.
        if (shown) Assert.Equal(degrees * Width / 180f, marker.SceneObject.Get<UiRect>()!.PositionInParent.X, 2);
    }

    [Fact]
    public void Height_offset_is_capped_by_the_margin_and_distance_shrinks_the_marker()
    {
        EnemyController? level0 = null, high = null;
        using var level = HudLevel.Create(s =>
        {
            level0 = EnemyLevel.Turret(s.World, new Vector3(0f, 0f, 25f));
            high = EnemyLevel.Turret(s.World, new Vector3(2f, 40f, 60f));
        });
        level.Step();
        var low = EnemyMarker(level, level0!);
        var up = EnemyMarker(level, high!);
        // The player's feet rest a skin width above the floor the turret stands on.
        Assert.Equal(-0.5f * Height, low.SceneObject.Get<UiRect>()!.PositionInParent.Y, 1);
        // The high turret is capped at 0.4 of the height: -23 + 18.4 = -4.6.
        Assert.Equal(-0.5f * Height + 0.4f * Height, up.SceneObject.Get<UiRect>()!.PositionInParent.Y, 2);
        Assert.Equal(0.75f, low.Transform.LocalScale.X, 2);
        // This turret is about 72 units away and has shrunk to the 0.5 that the direction markers
        // have too, while 25 units still give 0.75.
        Assert.Equal(0.5f, up.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Directions_are_placed_by_their_offset_at_the_minimum_scale()
    {
        using var level = HudLevel.Create();
        var markers = level.World.FindAll<CompassMarker>().Where(m => m.isDirection).ToDictionary(m => m.textContent!.Text);
        Assert.Equal(["北 N", "東 E", "南 S", "西 W"], markers.Keys);
        Assert.Equal(1f, markers["北 N"].canvasGroup!.Alpha);
        Assert.Equal(0f, markers["北 N"].SceneObject.Get<UiRect>()!.PositionInParent.X, 3);
        Assert.Equal(0.5f, markers["北 N"].Transform.LocalScale.X, 3);
        Assert.Equal(0f, markers["東 E"].canvasGroup!.Alpha);
        // East is 90 degrees off while the player looks north, hence hidden; facing +X brings it
        // to the centre on the next step.
        level.Player.Transform.Rotation = MathEx.LookRotation(Vector3.UnitX);
        level.Step();
        Assert.Equal(1f, markers["東 E"].canvasGroup!.Alpha);
        Assert.Equal(0f, markers["東 E"].SceneObject.Get<UiRect>()!.PositionInParent.X, 2);
    }

    [Fact]
    public void Markers_turn_alert_on_detection_back_on_forgetting_and_go_with_their_enemy()
    {
        EnemyController? bot = null;
        using var level = HudLevel.Create(s => bot = EnemyLevel.Hoverbot(s.World, new Vector3(0f, 0f, 12f), 180f));
        var marker = EnemyMarker(level, bot!);
        level.StepUntil(() => bot!.knownDetectedTarget is not null, 600);
        Assert.Equal(marker.altColor, marker.mainImage!.Color);
        // Raising the event by hand spares waiting for the bot to forget. The colour is checked
        // without a step, so the marker must react inside the call.
        bot!.onLostTarget.Raise();
        Assert.Equal(marker.defaultColor, marker.mainImage.Color);
        level.World.Destroy(bot.SceneObject);
        level.Step();
        Assert.False(marker.IsAlive());
        Assert.DoesNotContain(level.World.FindAll<CompassMarker>(), m => !m.isDirection);
    }
}
