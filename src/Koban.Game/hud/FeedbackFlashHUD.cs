using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>A full-screen flash on damage and on healing, and a pulsing vignette while the player's health is critical.</summary>
public class FeedbackFlashHUD : Component
{
    /// <summary>Full-screen flash image; its colour is set per flash.</summary>
    public UiImage? flashImage;

    /// <summary>Alpha of the flash; its object is shown while a flash runs.</summary>
    public UiGroup? flashCanvasGroup;

    /// <summary>Alpha of the critical-health vignette; its object is shown while health is critical.</summary>
    public UiGroup? vignetteCanvasGroup;

    public Color damageFlashColor;

    /// <summary>Seconds of every flash's fade, the heal flash's too.</summary>
    public float damageFlashDuration;

    /// <summary>Alpha at the start of every flash.</summary>
    public float damageFlashMaxAlpha = 1f;

    /// <summary>Vignette alpha at zero health.</summary>
    public float criticaHealthVignetteMaxAlpha = 0.8f;

    /// <summary>Angular frequency of the vignette's pulse, radians per second.</summary>
    public float pulsatingVignetteFrequency = 4f;

    public Color healFlashColor;

    /// <summary>Kept for scene content; the heal flash fades with <see cref="damageFlashDuration"/>.</summary>
    public float healFlashDuration;

    /// <summary>Kept for scene content; the heal flash starts at <see cref="damageFlashMaxAlpha"/>.</summary>
    public float healFlashMaxAlpha = 1f;

    [RuntimeState]
    private bool m_FlashActive;
    [RuntimeState]
    private float m_LastTimeFlashStarted = float.NegativeInfinity;
    [RuntimeState]
    private Health? m_PlayerHealth;
    [RuntimeState]
    private GameFlowManager? m_GameFlowManager;

    protected override void OnStarted()
    {
        var playerCharacterController = World.FindFirst<PlayerCharacterController>();
        DebugUtility.HandleErrorIfNullFindObject(playerCharacterController, this);
        m_PlayerHealth = playerCharacterController?.SceneObject.Get<Health>();
        DebugUtility.HandleErrorIfNullGetComponent(m_PlayerHealth, this, playerCharacterController?.SceneObject);
        m_GameFlowManager = World.FindFirst<GameFlowManager>();
        DebugUtility.HandleErrorIfNullFindObject(m_GameFlowManager, this);
        m_PlayerHealth?.onDamaged.Add(OnTakeDamage);
        m_PlayerHealth?.onHealed.Add(OnHealed);
    }

    protected override void OnFrame()
    {
        if (m_PlayerHealth.IsAlive() && vignetteCanvasGroup.IsAlive()) UpdateVignette(m_PlayerHealth);
        if (!m_FlashActive) return;
        var normalizedTimeSinceDamage = (Time.Time - m_LastTimeFlashStarted) / damageFlashDuration;
        if (normalizedTimeSinceDamage < 1f)
        {
            flashCanvasGroup.Alive()?.Alpha = (1f - normalizedTimeSinceDamage) * damageFlashMaxAlpha;
        }
        else
        {
            flashCanvasGroup.Alive()?.SceneObject.SetActive(false);
            m_FlashActive = false;
        }
    }

    private void UpdateVignette(Health health)
    {
        var healthRatio = health.currentHealth / health.maxHealth;
        var vignette = vignetteCanvasGroup!.SceneObject;
        if (healthRatio > health.criticalHealthRatio)
        {
            if (vignette.ActiveSelf) vignette.SetActive(false);
            return;
        }
        if (!vignette.ActiveSelf) vignette.SetActive(true);
        var vignetteAlpha = (1f - healthRatio / health.criticalHealthRatio) * criticaHealthVignetteMaxAlpha;
        vignetteCanvasGroup.Alpha = m_GameFlowManager.Alive()?.gameIsEnding == true
            ? vignetteAlpha
            : vignetteAlpha * (MathF.Sin(Time.Time * pulsatingVignetteFrequency) * 0.5f + 0.5f);
    }

    private void ResetFlash()
    {
        m_LastTimeFlashStarted = Time.Time;
        m_FlashActive = true;
        if (!flashCanvasGroup.IsAlive()) return;
        flashCanvasGroup.Alpha = 0f;
        flashCanvasGroup.SceneObject.SetActive(true);
    }

    public void OnTakeDamage(float dmg, SceneObject? damageSource)
    {
        ResetFlash();
        flashImage.Alive()?.Color = damageFlashColor;
    }

    public void OnHealed(float amount)
    {
        ResetFlash();
        flashImage.Alive()?.Color = healFlashColor;
    }
}
