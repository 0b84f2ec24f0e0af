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

    /// <summary>Frame of the last request; a submitted button also raises its click in the same frame.</summary>
    private long m_RequestedFrame = -1;

    public void LoadTargetScene()
    {
        var frame = Time.FrameCount;
        if (frame == m_RequestedFrame) return;
        m_RequestedFrame = frame;
        SceneFlow.Load(World, sceneName);
    }

    protected override void OnFrame()
    {
        if (World.Ui.Selected == SceneObject && World.Input.GetButtonDown(GameConstants.k_ButtonNameSubmit)) LoadTargetScene();
    }
}
