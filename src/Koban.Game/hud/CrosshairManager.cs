/*
 * Each frame it reads whether the player is pointing at an enemy and compares that with the
 * previous frame's answer to choose between two sets of crosshair data. OnWeaponChanged supplies
 * both sets, once by a direct call at start and then through the weapons manager's switch event.
 * On a change of target state Snap sets sprite and size at once, while the colour is left to ease
 * over the following frames.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>Shows the active weapon's crosshair, snapping to its target-in-sight variant while the player points at an enemy; colour and size ease.</summary>
public class CrosshairManager : Component
{
    public UiImage? crosshairImage;

    /// <summary>Shown when no weapon is active; without it the crosshair is hidden.</summary>
    public Sprite? nullCrosshairSprite;

    /// <summary>
    /// Rate of the easing, per second: at 5 and a 0.02 s frame, each frame closes 5 * 0.02 = 0.1 of
    /// the remaining gap.
    /// </summary>
    public float crosshairUpdateshrpness = 5f;

    [RuntimeState]
    private PlayerWeaponsManager? m_WeaponsManager;
    [RuntimeState]
    private bool m_WasPointingAtEnemy;
    [RuntimeState]
    private UiRect? m_CrosshairRectTransform;
    [RuntimeState]
    private CrosshairData m_CrosshairDataDefault;
    [RuntimeState]
    private CrosshairData m_CrosshairDataTarget;
    [RuntimeState]
    private CrosshairData m_CurrentCrosshair;

    protected override void OnStarted()
    {
        m_WeaponsManager = World.FindFirst<PlayerWeaponsManager>();
        DebugUtility.HandleErrorIfNullFindObject(m_WeaponsManager, this);
        if (m_WeaponsManager is null) return;
        // The event reports only switches made after subscribing, so a weapon that is already
        // active is applied by hand.
        OnWeaponChanged(m_WeaponsManager.GetActiveWeapon());
        m_WeaponsManager.onSwitchedToWeapon.Add(OnWeaponChanged);
    }

    protected override void OnFrame()
    {
        if (!m_WeaponsManager.IsAlive()) return;
        UpdateCrosshairPointingAtEnemy(false);
        // Stored after the update, which needs the old value to notice a change; stored earlier,
        // the two would always match and no unforced snap would happen.
        m_WasPointingAtEnemy = m_WeaponsManager.isPointingAtEnemy;
    }

    public void OnWeaponChanged(WeaponController? newWeapon)
    {
        if (!crosshairImage.IsAlive()) return;
        if (newWeapon is not null)
        {
            crosshairImage.Enabled = true;
            m_CrosshairDataDefault = newWeapon.crosshairDataDefault;
            m_CrosshairDataTarget = newWeapon.crosshairDataTargetInSight;
            // Fetched before the forced update below, so that Snap can already size the rect.
            m_CrosshairRectTransform = crosshairImage.SceneObject.Get<UiRect>();
            DebugUtility.HandleErrorIfNullGetComponent(m_CrosshairRectTransform, this, crosshairImage.SceneObject);
        }
        else if (nullCrosshairSprite is not null)
        {
            crosshairImage.Sprite = nullCrosshairSprite;
        }
        else
        {
            crosshairImage.Enabled = false;
        }
        // Forced, because a new weapon brings new data even when the target state has not changed.
        UpdateCrosshairPointingAtEnemy(true);
    }

    private void UpdateCrosshairPointingAtEnemy(bool force)
    {
        // Until a weapon has supplied a default sprite there is nothing to snap or ease to.
        if (m_CrosshairDataDefault.crosshairSprite is null || !crosshairImage.IsAlive() || m_WeaponsManager is null) return;
        var pointing = m_WeaponsManager.isPointingAtEnemy;
        if (pointing && (force || !m_WasPointingAtEnemy)) Snap(m_CrosshairDataTarget);
        else if (!pointing && (force || m_WasPointingAtEnemy)) Snap(m_CrosshairDataDefault);
        var t = Time.DeltaTime * crosshairUpdateshrpness;
        crosshairImage.Color = Color.Lerp(crosshairImage.Color, m_CurrentCrosshair.crosshairColor, t);
        if (m_CrosshairRectTransform.IsAlive())
        {
            var size = MathEx.Lerp(m_CrosshairRectTransform.SizeDelta.X, m_CurrentCrosshair.crosshairSize, t);
            m_CrosshairRectTransform.SizeDelta = new Vector2(size, size);
        }
    }

    private void Snap(CrosshairData data)
    {
        m_CurrentCrosshair = data;
        crosshairImage!.Sprite = data.crosshairSprite;
        m_CrosshairRectTransform.Alive()?.SizeDelta = new Vector2(data.crosshairSize, data.crosshairSize);
    }
}
