namespace Koban.Game.Tests.Menus;

/// <summary>What a menu test presses with: the keyboard's arrows, Enter and Tab, or the gamepad's pad, south and start buttons.</summary>
public enum PadKind
{
    Keyboard,
    Gamepad,
}
