using Koban.Engine;

namespace Koban.Desktop.Tests;

/// <summary>Locks and hides the cursor when it starts, as a first-person player does.</summary>
internal sealed class LockingPlayer : Component
{
    protected override void OnStarted()
    {
        World.Input.CursorLocked = true;
        World.Input.CursorVisible = false;
    }
}
