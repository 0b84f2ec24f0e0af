using Koban.Engine;

namespace Koban.Desktop.Input;

/// <summary>
/// The window's rules for a cursor the game has locked, run after each frame's step: Escape frees it
/// (<see cref="Engine.Input.CursorFreed"/>: unlocked and shown, so the player can leave the window), and a later left
/// click that neither the retained UI nor the immediate-mode GUI took locks it again. Game code that sets
/// <see cref="Engine.Input.CursorLocked"/> meanwhile decides for itself. Headless runs have no cursor and skip this.
/// </summary>
public static class CursorLock
{
    /// <summary>Applies the rules to this frame's input; call once per frame, after the world's step.</summary>
    public static void Update(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var input = world.Input;
        if (input.CursorLocked && input.GetKeyDown(Key.Escape)) input.CursorFreed = true;
        else if (input.CursorFreed && input.PointerDown && !world.Ui.PointerDownOverUi && !world.Gui.PointerDownUsed) input.CursorFreed = false;
    }
}
