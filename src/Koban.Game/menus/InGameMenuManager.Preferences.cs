using Koban.Engine;
using Koban.Engine.Rendering;

namespace Koban.Game;

public partial class InGameMenuManager
{
    /// <summary>Preference key of the look sensitivity (float).</summary>
    public const string LookSensitivityKey = "lookSensitivity";

    /// <summary>Preference key of the shadows switch (1 on, 0 off).</summary>
    public const string ShadowsKey = "shadows";

    /// <summary>Preference key of inverted vertical look (1 on, 0 off).</summary>
    public const string InvertYKey = "invertYAxis";

    /// <summary>Puts the stored settings into effect as the level starts; a setting never stored keeps the level's own.</summary>
    private void ApplyStoredSettings()
    {
        var prefs = World.Device.Prefs;
        if (m_PlayerInputsHandler is not null)
        {
            if (prefs.HasKey(LookSensitivityKey))
            {
                var stored = prefs.GetFloat(LookSensitivityKey, m_PlayerInputsHandler.lookSensitivity);
                if (lookSensitivitySlider.Alive() is { } slider) stored = Math.Clamp(stored, slider.MinValue, slider.MaxValue);
                if (float.IsFinite(stored)) m_PlayerInputsHandler.lookSensitivity = stored;
            }
            if (prefs.HasKey(InvertYKey)) m_PlayerInputsHandler.invertYAxis = prefs.GetInt(InvertYKey) != 0;
        }
        if (prefs.HasKey(ShadowsKey)) World.Rendering.ShadowQuality = prefs.GetInt(ShadowsKey) != 0 ? ShadowQuality.All : ShadowQuality.Disable;
    }

    // Written when the menu closes, so a crash later in the run keeps what the player chose.
    private void SaveSettings() => World.Device.Prefs.Save();
}
