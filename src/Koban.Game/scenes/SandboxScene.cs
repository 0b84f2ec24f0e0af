using Koban.Engine;

namespace Koban.Game.Scenes;

/// <summary>A small headless example: a spinner at the default speed and an object that lives one second.</summary>
public sealed class SandboxScene : IGameScene
{
    public string Name => "Sandbox";

    public void Build(Scene scene)
    {
        scene.CreateObject("Spinner").Add<ConstantRotation>();
        scene.CreateObject("Ephemeral").Add<TimedSelfDestruct>().lifeTime = 1f;
    }
}
