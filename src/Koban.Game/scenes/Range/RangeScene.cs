using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

/// <summary>
/// The shooter's test range: flat floor with a 60-unit lane ahead of the start, an obstacle course to the right
/// (ramps of 30° and 50°, steps of 0.3 and 0.6, a low tunnel, a 15-unit tower with stairs, a ledge only the jetpack
/// reaches), the floor's edge 25 units to the left, and behind the start a shooting gallery. The player starts at
/// the origin facing +z with the whole arsenal and takes fall damage.
/// </summary>
public sealed partial class RangeScene : IGameScene
{
    public const string SceneName = "Range";

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var world = scene.World;
        ShooterLighting.AddSun(scene, new Vector3(62f, 140f, 0f));

        AddManagers(scene);
        BuildLayout(scene);
        BuildGallery(scene);
        BuildArena(scene);
        var player = ShooterPlayer.Create(scene, Vector3.Zero, 0f, Arsenal.For(world).All);
        player.Get<PlayerCharacterController>()!.recievesFallDamage = true;
        AddHud(scene);
    }
}
