using System.Numerics;
using Koban.Engine;

namespace Koban.Game;

/// <summary>
/// The one place the shooter reads the player's devices. Input counts only while the cursor is locked to the game
/// and the game is not ending; otherwise every query reads neutral. Fire edges come from the fire-held state sampled
/// after every update of the previous frame, so all readers in a frame see the same edges.
/// </summary>
public class PlayerInputHandler : Component
{
    /// <summary>Multiplier on every look input.</summary>
    public float lookSensitivity = 1f;

    /// <summary>A gamepad fire trigger counts as held at or above this value.</summary>
    public float triggerAxisThreshold = 0.4f;

    /// <summary>Negates both look inputs.</summary>
    public bool invertYAxis;

    /// <summary>Read by no component.</summary>
    public bool invertXAxis;

    [RuntimeState]
    private GameFlowManager? m_GameFlowManager;
    [RuntimeState]
    private PlayerCharacterController? m_PlayerCharacterController;
    [RuntimeState]
    private bool m_FireInputWasHeld;

    private static readonly Key[] s_WeaponKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6];

    protected override void OnStarted()
    {
        m_PlayerCharacterController = SceneObject.Get<PlayerCharacterController>();
        DebugUtility.HandleErrorIfNullGetComponent(m_PlayerCharacterController, this, SceneObject);
        m_GameFlowManager = World.FindFirst<GameFlowManager>();
        DebugUtility.HandleErrorIfNullFindObject(m_GameFlowManager, this);
        World.Input.CursorLocked = true;
        World.Input.CursorVisible = false;
    }

    protected override void OnAfterFrame() => m_FireInputWasHeld = GetFireInputHeld();

    public bool CanProcessInput() => World.Input.CursorLocked && !(m_GameFlowManager.Alive()?.gameIsEnding ?? false);

    public Vector3 GetMoveInput()
    {
        if (!CanProcessInput()) return Vector3.Zero;
        var input = World.Input;
        var move = new Vector3(input.GetAxisRaw(GameConstants.k_AxisNameHorizontal), 0f, input.GetAxisRaw(GameConstants.k_AxisNameVertical));
        return MathEx.ClampMagnitude(move, 1f);
    }

    public float GetLookInputsHorizontal() =>
        GetMouseOrStickLookAxis(GameConstants.k_MouseAxisNameHorizontal, GameConstants.k_AxisNameJoystickLookHorizontal);

    public float GetLookInputsVertical() =>
        GetMouseOrStickLookAxis(GameConstants.k_MouseAxisNameVertical, GameConstants.k_AxisNameJoystickLookVertical);

    public bool GetJumpInputDown() => CanProcessInput() && World.Input.GetButtonDown(GameConstants.k_ButtonNameJump);

    public bool GetJumpInputHeld() => CanProcessInput() && World.Input.GetButton(GameConstants.k_ButtonNameJump);

    public bool GetFireInputDown() => GetFireInputHeld() && !m_FireInputWasHeld;

    public bool GetFireInputReleased() => !GetFireInputHeld() && m_FireInputWasHeld;

    public bool GetFireInputHeld()
    {
        if (!CanProcessInput()) return false;
        var input = World.Input;
        var trigger = input.GetAxis(GameConstants.k_ButtonNameGamepadFire);
        if (trigger != 0f) return trigger >= triggerAxisThreshold;
        return input.GetButton(GameConstants.k_ButtonNameFire);
    }

    public bool GetAimInputHeld()
    {
        if (!CanProcessInput()) return false;
        var input = World.Input;
        var trigger = input.GetAxis(GameConstants.k_ButtonNameGamepadAim);
        if (trigger != 0f) return trigger > 0f;
        return input.GetButton(GameConstants.k_ButtonNameAim);
    }

    public bool GetSprintInputHeld() => CanProcessInput() && World.Input.GetButton(GameConstants.k_ButtonNameSprint);

    public bool GetCrouchInputDown() => CanProcessInput() && World.Input.GetButtonDown(GameConstants.k_ButtonNameCrouch);

    public bool GetCrouchInputReleased() => CanProcessInput() && World.Input.GetButtonUp(GameConstants.k_ButtonNameCrouch);

    /// <summary>−1 for the previous weapon (wheel forward), +1 for the next, 0 for none.</summary>
    public int GetSwitchWeaponInput()
    {
        if (!CanProcessInput()) return 0;
        var input = World.Input;
        var gamepad = input.GetAxis(GameConstants.k_ButtonNameGamepadSwitchWeapon);
        var axis = gamepad != 0f ? gamepad : input.GetAxis(GameConstants.k_ButtonNameSwitchWeapon);
        if (axis > 0f) return -1;
        if (axis < 0f) return 1;
        var next = input.GetAxis(GameConstants.k_ButtonNameNextWeapon);
        if (next > 0f) return -1;
        if (next < 0f) return 1;
        return 0;
    }

    /// <summary>1 … 6 for the top-row digit key pressed this frame, else 0.</summary>
    public int GetSelectWeaponInput()
    {
        if (!CanProcessInput()) return 0;
        for (var i = 0; i < s_WeaponKeys.Length; i++)
            if (World.Input.GetKeyDown(s_WeaponKeys[i])) return i + 1;
        return 0;
    }

    private float GetMouseOrStickLookAxis(string mouseInputName, string stickInputName)
    {
        if (!CanProcessInput()) return 0f;
        var input = World.Input;
        var stick = input.GetAxis(stickInputName);
        var isGamepad = stick != 0f;
        var i = isGamepad ? stick : input.GetAxisRaw(mouseInputName);
        if (invertYAxis) i *= -1f;
        i *= lookSensitivity;
        // Stick deflection is a rate; mouse deltas are already per frame and only brought to the stick's scale.
        return isGamepad ? i * Time.DeltaTime : i * 0.01f;
    }
}
