/*
 * PlayerInputHandler passes these strings to the engine's axis, button-down and button-held
 * queries, and the prefix does not tell which: several k_ButtonName entries are read with GetAxis.
 */
namespace Koban.Game;

/// <summary>Names of the input axes and buttons that every input reader shares; the input settings define them all.</summary>
public static class GameConstants
{
    public const string k_AxisNameVertical = "Vertical";
    public const string k_AxisNameHorizontal = "Horizontal";
    public const string k_MouseAxisNameVertical = "Mouse Y";
    public const string k_MouseAxisNameHorizontal = "Mouse X";
    public const string k_AxisNameJoystickLookVertical = "Look Y";
    public const string k_AxisNameJoystickLookHorizontal = "Look X";

    public const string k_ButtonNameJump = "Jump";
    public const string k_ButtonNameFire = "Fire";
    /// <summary>
    /// Read as an axis: a non-zero value alone decides the fire state against triggerAxisThreshold,
    /// and the plain fire button is asked only at exactly 0.
    /// </summary>
    public const string k_ButtonNameGamepadFire = "Gamepad Fire";
    public const string k_ButtonNameSprint = "Sprint";
    public const string k_ButtonNameCrouch = "Crouch";
    public const string k_ButtonNameAim = "Aim";
    public const string k_ButtonNameGamepadAim = "Gamepad Aim";
    /// <summary>
    /// Read as an axis, and only while the gamepad switch axis is 0.
    /// </summary>
    public const string k_ButtonNameSwitchWeapon = "Mouse ScrollWheel";
    public const string k_ButtonNameGamepadSwitchWeapon = "Gamepad Switch";
    public const string k_ButtonNameNextWeapon = "NextWeapon";
    public const string k_ButtonNamePauseMenu = "Pause Menu";
    public const string k_ButtonNameSubmit = "Submit";
    public const string k_ButtonNameCancel = "Cancel";
}
