using System.Numerics;
using Koban.Engine;
using Koban.Engine.Navigation;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

public sealed partial class ArenaScene
{
    /// <summary>Half the side of the square floor; the enemies stand well inside it.</summary>
    public const float HalfSize = 100f;

    /// <summary>Half the side of the walkable square the hoverbots move on, around the player.</summary>
    public const float WalkableHalfSize = 45f;

    private static void BuildLayout(Scene scene)
    {
        var floor = Materials.Lit(Color.FromHex("#8E9A8A"), "Arena Floor");
        RangeScene.Block(scene, "Floor", floor, new Vector3(0f, -0.5f, 0f), new Vector3(2f * HalfSize, 1f, 2f * HalfSize));
        var surface = scene.CreateObject("Arena Walkable").Add<NavSurface>();
        surface.Settings = new NavBakeSettings
        {
            AgentRadius = 0.6f,
            Area = Bounds.FromMinMax(new Vector3(-WalkableHalfSize, -1f, -WalkableHalfSize), new Vector3(WalkableHalfSize, 4f, WalkableHalfSize)),
        };
    }

    private static void AddManagers(Scene scene)
    {
        // The player cannot die here; the flow manager is what every level has.
        var flow = ShooterManagers.Add(scene);
        flow.loseSceneName = SceneName;
        flow.winSceneName = SceneName;
        scene.CreateObject("Enemies").Add<EnemyManager>();
    }
}
