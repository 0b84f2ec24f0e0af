using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

/// <summary>
/// "Stage", the shooter's first level, where a log-in leads. From the walled start yard the player crosses the
/// courtyard (a rampart up a ramp on the east, an open drop into the void on the west), fights through the hall
/// (indoors, with a mezzanine up a flight of stairs, where the jetpack lies) and comes out on the heights, where a
/// ledge only the jetpack reaches holds the launcher, and an armoured bastion with a turret guards the exit gate.
/// Twelve enemies patrol and guard the way; the objectives: eliminate every enemy, recover the data core in the hall,
/// then reach the exit. The fights wear down more than a full health bar: the six health packs lie where they are needed.
/// </summary>
public sealed partial class StageScene : IGameScene
{
    public const string SceneName = "Stage";

    /// <summary>Where the player starts (on the ground) and the way it faces (+z).</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, -8f);

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var world = scene.World;
        // From behind the start, so the faces a player walking north sees are in the light.
        ShooterLighting.AddSun(scene, new Vector3(52f, 25f, 0f), new Color(1f, 0.95f, 0.85f), new Color(0.38f, 0.4f, 0.48f));

        var flow = AddManagers(scene);
        var layoutFrom = scene.Roots.Count;
        BuildLayout(scene);
        CombineLevel(scene, layoutFrom);
        BuildEnemies(scene);
        var player = ShooterPlayer.Create(scene, PlayerStart, 0f, [Arsenal.For(world).Blaster]);
        player.Get<PlayerCharacterController>()!.recievesFallDamage = true;
        player.Get<Jetpack>()!.isJetpackUnlockedAtStart = false;
        BuildPickups(scene);
        BuildObjectives(scene);
        BuildHud(scene, flow);
    }
}
