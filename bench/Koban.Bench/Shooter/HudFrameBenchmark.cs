using BenchmarkDotNet.Attributes;
using Koban.Engine;
using Koban.Engine.Hosting;
using Koban.Engine.UI;
using Koban.Game;
using Koban.Game.Scenes;

namespace Koban.Bench.Shooter;

/// <summary>
/// The player's HUD in a headless "Range" frame (no drawing), in a fight-like state: the player at critical health
/// (the vignette pulsing), every target and enemy hurt (their bars shown, turned to the camera and tested for walls),
/// four weapon cards, the compass with its directions and markers. "Off" removes the HUD (its canvas, managers,
/// bars and compass elements) from the same frame, so the difference is what the HUD costs; <see cref="DrawList"/>
/// is the retained UI's draw list that the window collects each frame (layout, occlusion rays, items).
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmark
{
    private static readonly string[] s_HudObjects =
        [PlayerHud.CanvasName, "Feedback Flash HUD", "Jetpack Counter", "Weapon HUD", "In Game Menu", "Frame Rate Counter", "Screenshot", "Compass Directions"];

    private RangeLevel _level = null!;
    private readonly List<UiDrawItem> _items = [];

    [Params("Off", "On")]
    public string Hud { get; set; } = "On";

    [GlobalSetup]
    public void Setup()
    {
        _level = new RangeLevel();
        _level.Step(60);
        _level.Player.Get<Health>()!.currentHealth = 20f;
        foreach (var health in _level.World.FindAll<Health>())
            if (health.SceneObject != _level.Player) health.currentHealth = health.maxHealth * 0.5f;
        if (Hud == "Off") RemoveHud(_level.World);
        _level.Step(180);
    }

    private static void RemoveHud(World world)
    {
        foreach (var name in s_HudObjects) world.Destroy(world.FindObjectNamed(name));
        foreach (var bar in world.FindAll<WorldspaceHealthBar>())
        {
            world.Destroy(bar.healthBarPivot!.SceneObject);
            world.Destroy(bar);
        }
        foreach (var element in world.FindAll<CompassElement>()) world.Destroy(element);
    }

    [Benchmark]
    public void Frame() => _level.World.Step(HeadlessRunner.DefaultFixedDelta);

    [Benchmark]
    public int DrawList() => _level.World.Ui.CollectDrawItems(_items).Count;

    [GlobalCleanup]
    public void Cleanup() => _level.Close();
}
