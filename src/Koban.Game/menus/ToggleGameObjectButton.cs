using Koban.Engine;

namespace Koban.Game;

/// <summary>Shows and hides a panel from a button; "Cancel" hides it while it is shown.</summary>
public class ToggleGameObjectButton : Component
{
    public SceneObject? objectToToggle;

    /// <summary>Clears the UI selection after each click.</summary>
    public bool resetSelectionAfterClick;

    protected override void OnFrame()
    {
        if (objectToToggle.IsAlive() && objectToToggle.ActiveSelf && World.Input.GetButtonDown(GameConstants.k_ButtonNameCancel)) SetGameObjectActive(false);
    }

    public void SetGameObjectActive(bool active)
    {
        objectToToggle.Alive()?.SetActive(active);
        if (resetSelectionAfterClick) World.Ui.ClearSelection();
    }
}
