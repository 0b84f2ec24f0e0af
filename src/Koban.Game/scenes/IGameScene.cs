using Koban.Engine;

namespace Koban.Game.Scenes;

/// <summary>A scene the game can load by name. Every non-abstract implementation is registered by <see cref="SceneCatalog"/>.</summary>
public interface IGameScene
{
    /// <summary>The scene's name, as loaded by the game ("StartScene", "MainScene", ...).</summary>
    string Name { get; }

    /// <summary>Fills the scene with its objects.</summary>
    void Build(Scene scene);
}
