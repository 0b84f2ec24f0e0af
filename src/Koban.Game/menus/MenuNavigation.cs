using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>Gives a menu its first selection for keyboard and gamepad: "Submit" or a direction with nothing selected selects <see cref="defaultSelection"/>.</summary>
public class MenuNavigation : Component
{
    /// <summary>The control selected when navigation starts.</summary>
    public UiControl? defaultSelection;

    protected override void OnStarted()
    {
        World.Input.CursorLocked = false;
        World.Input.CursorVisible = true;
        World.Ui.ClearSelection();
    }

    protected override void OnAfterFrame()
    {
        if (World.Ui.Selected is not null || !defaultSelection.IsAlive()) return;
        var input = World.Input;
        if (input.GetButtonDown(GameConstants.k_ButtonNameSubmit)
            || input.GetAxisRaw(GameConstants.k_AxisNameHorizontal) != 0f
            || input.GetAxisRaw(GameConstants.k_AxisNameVertical) != 0f)
            World.Ui.Selected = defaultSelection.SceneObject;
    }
}
