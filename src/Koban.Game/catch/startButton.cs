using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>The title screen's start button: binds itself to its object's button and opens the game.</summary>
public sealed class startButton : Component
{
    protected override void OnStarted()
    {
        var button = SceneObject.Get<UiButton>()
            ?? throw new InvalidOperationException($"'{Name}' has no button to bind the start of the game to.");
        button.Clicked.Add(StartGame);
    }

    private void StartGame() => SceneFlow.Load(World, SceneNames.MainScene);
}
