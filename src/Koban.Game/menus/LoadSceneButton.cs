using Koban.Engine;

namespace Koban.Game;

/// <summary>
/// Opens <see cref="sceneName"/>: scene content binds <see cref="LoadTargetScene"/> to a button's click, and
/// "Submit" opens it while this object is the selected one.
/// </summary>
public sealed class LoadSceneButton : Component
{
    /// <summary>The scene to open, replacing every loaded scene.</summary>
    public string sceneName = "";

    public void LoadTargetScene() => SceneFlow.Load(World, sceneName);

    protected override void OnFrame()
    {
        if (World.Ui.Selected == SceneObject && World.Input.GetButtonDown(GameConstants.k_ButtonNameSubmit)) LoadTargetScene();
    }
}
