using Koban.Engine;
using Koban.Engine.Rendering;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>
/// The shooter's pause menu, opened and closed by "Pause Menu" (and closed by "Cancel"): while it is open game time
/// stops, the pointer is free and the master volume is lowered. Its controls set look sensitivity, inverted look,
/// shadows, invincibility and the frame-rate display; the settings players keep are stored as preferences.
/// </summary>
public partial class InGameMenuManager : Component
{
    /// <summary>Root of the pause menu panel.</summary>
    public SceneObject? menuRoot;

    /// <summary>Master volume (linear factor) while the menu is open.</summary>
    public float volumeWhenMenuOpen = 0.5f;

    public UiSlider? lookSensitivitySlider;
    public UiToggle? shadowsToggle;
    public UiToggle? invincibilityToggle;
    public UiToggle? framerateToggle;

    /// <summary>Inverts vertical look; kept across runs like the sensitivity.</summary>
    public UiToggle? invertYToggle;

    /// <summary>Picture of the controls.</summary>
    public SceneObject? controlImage;

    [RuntimeState]
    private PlayerInputHandler? m_PlayerInputsHandler;
    [RuntimeState]
    private Health? m_PlayerHealth;
    [RuntimeState]
    private FramerateCounter? m_FramerateCounter;

    private bool MenuVisible => menuRoot.IsAlive() && menuRoot.ActiveSelf;

    protected override void OnStarted()
    {
        m_PlayerInputsHandler = World.FindFirst<PlayerInputHandler>();
        DebugUtility.HandleErrorIfNullFindObject(m_PlayerInputsHandler, this);
        m_PlayerHealth = m_PlayerInputsHandler?.SceneObject.Get<Health>();
        DebugUtility.HandleErrorIfNullGetComponent(m_PlayerHealth, this, m_PlayerInputsHandler?.SceneObject);
        m_FramerateCounter = World.FindFirst<FramerateCounter>();
        DebugUtility.HandleErrorIfNullFindObject(m_FramerateCounter, this);

        menuRoot.Alive()?.SetActive(false);
        ApplyStoredSettings();

        if (lookSensitivitySlider.IsAlive())
        {
            lookSensitivitySlider.SetValueWithoutNotify(m_PlayerInputsHandler?.lookSensitivity ?? lookSensitivitySlider.Value);
            lookSensitivitySlider.ValueChanged.Add(OnMouseSensitivityChanged);
        }
        if (shadowsToggle.IsAlive())
        {
            shadowsToggle.SetIsOnWithoutNotify(World.Rendering.ShadowQuality != ShadowQuality.Disable);
            shadowsToggle.ValueChanged.Add(OnShadowsChanged);
        }
        if (invincibilityToggle.IsAlive())
        {
            invincibilityToggle.SetIsOnWithoutNotify(m_PlayerHealth?.invincible ?? false);
            invincibilityToggle.ValueChanged.Add(OnInvincibilityChanged);
        }
        if (framerateToggle.IsAlive())
        {
            framerateToggle.SetIsOnWithoutNotify(m_FramerateCounter?.uiText?.SceneObject.ActiveSelf ?? false);
            framerateToggle.ValueChanged.Add(OnFramerateCounterChanged);
        }
        if (invertYToggle.IsAlive())
        {
            invertYToggle.SetIsOnWithoutNotify(m_PlayerInputsHandler?.invertYAxis ?? false);
            invertYToggle.ValueChanged.Add(OnInvertYChanged);
        }
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (!MenuVisible && input.GetMouseButtonDown(MouseButton.Left))
        {
            input.CursorLocked = true;
            input.CursorVisible = false;
        }
        if (input.GetKeyDown(Key.Escape))
        {
            input.CursorLocked = false;
            input.CursorVisible = true;
        }

        if (input.GetButtonDown(GameConstants.k_ButtonNamePauseMenu) || (MenuVisible && input.GetButtonDown(GameConstants.k_ButtonNameCancel)))
        {
            if (controlImage.IsAlive() && controlImage.ActiveSelf)
            {
                controlImage.SetActive(false);
                return;
            }
            SetPauseMenuActivation(!MenuVisible);
        }
    }

    /// <summary>Closes the menu (bound to its close button).</summary>
    public void ClosePauseMenu() => SetPauseMenuActivation(false);

    /// <summary>Shows or hides the picture of the controls.</summary>
    public void OnShowControlButtonClicked(bool show) => controlImage.Alive()?.SetActive(show);

    private void SetPauseMenuActivation(bool active)
    {
        menuRoot.Alive()?.SetActive(active);
        var input = World.Input;
        if (MenuVisible)
        {
            input.CursorLocked = false;
            input.CursorVisible = true;
            Time.TimeScale = 0f;
            AudioUtility.SetMasterVolume(World, volumeWhenMenuOpen);
            World.Ui.ClearSelection();
        }
        else
        {
            input.CursorLocked = true;
            input.CursorVisible = false;
            Time.TimeScale = 1f;
            AudioUtility.SetMasterVolume(World, 1f);
            SaveSettings();
        }
    }

    private void OnMouseSensitivityChanged(float newValue)
    {
        m_PlayerInputsHandler.Alive()?.lookSensitivity = newValue;
        World.Device.Prefs.SetFloat(LookSensitivityKey, newValue);
    }

    private void OnShadowsChanged(bool newValue)
    {
        World.Rendering.ShadowQuality = newValue ? ShadowQuality.All : ShadowQuality.Disable;
        World.Device.Prefs.SetInt(ShadowsKey, newValue ? 1 : 0);
    }

    // Invincibility is a test aid for one run and is not stored.
    private void OnInvincibilityChanged(bool newValue) => m_PlayerHealth.Alive()?.invincible = newValue;

    private void OnFramerateCounterChanged(bool newValue) => m_FramerateCounter.Alive()?.uiText.Alive()?.SceneObject.SetActive(newValue);

    private void OnInvertYChanged(bool newValue)
    {
        m_PlayerInputsHandler.Alive()?.invertYAxis = newValue;
        World.Device.Prefs.SetInt(InvertYKey, newValue ? 1 : 0);
    }
}
