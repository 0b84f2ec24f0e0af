/*
 * Turns a weapon's ammunition ratio into visible and audible heat, where heat is 1 minus the
 * ratio. Creation collects the material slots that can glow, silences the steam and adds an audio
 * source; each frame then reads the WeaponController on the same object. A changed ratio updates
 * glow and steam, while the cooling sound is checked every frame because it also depends on the
 * weapon being active and cooling.
 */
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Rendering;

namespace Koban.Game;

/// <summary>Shows a weapon's heat: glow on the overheating material slots, steam, and a cooling sound while ammunition regenerates.</summary>
public class OverheatBehavior : Component
{
    /// <summary>One material slot of one renderer.</summary>
    public struct RendererIndexData
    {
        public Renderer renderer;
        public int materialIndex;

        public RendererIndexData(Renderer renderer, int index)
        {
            this.renderer = renderer;
            materialIndex = index;
        }
    }

    public ParticleSystem? steamVFX;

    /// <summary>Steam emission rate multiplier at full heat.</summary>
    public float steamVFXEmissionRateMax = 8f;

    /// <summary>Emission colour by heat (0 cold … 1 hot).</summary>
    public Gradient? overheatGradient;

    /// <summary>The material whose slots glow.</summary>
    public Material? overheatingMaterial;

    public AudioClip? coolingCellsSound;

    /// <summary>Cooling sound volume by heat.</summary>
    public Curve? ammoToVolumeRatioCurve;

    [RuntimeState]
    private WeaponController? m_Weapon;
    [RuntimeState]
    private AudioSource? m_AudioSource;
    /// <summary>
    /// Filled once at creation, so renderers added under the object later do not glow.
    /// </summary>
    [RuntimeState]
    private List<RendererIndexData>? m_OverheatingRenderersData;
    [RuntimeState]
    private MaterialPropertyBlock? overheatMaterialPropertyBlock;
    /// <summary>
    /// Starts at 0, so a weapon that begins with full ammunition counts as changed on its first
    /// frame and gets its cold colour.
    /// </summary>
    [RuntimeState]
    private float m_LastAmmoRatio;
    [RuntimeState]
    private ParticleEmission? m_SteamVFXEmissionModule;

    protected override void OnCreated()
    {
        // Stays null without a steam system, which is why each use checks it; otherwise the rate
        // starts at 0 so a cold weapon gives no steam.
        m_SteamVFXEmissionModule = steamVFX.Alive()?.Emission;
        if (m_SteamVFXEmissionModule is not null) m_SteamVFXEmissionModule.RateOverTimeMultiplier = 0f;

        m_OverheatingRenderersData = [];
        foreach (var renderer in SceneObject.FindAllInChildren<Renderer>(includeInactive: true))
        {
            // A renderer using the material in slots 0 and 2 adds two entries, and its slot 1 is
            // left alone.
            for (var j = 0; j < renderer.MaterialCount; j++)
                if (renderer.GetSharedMaterial(j) == overheatingMaterial) m_OverheatingRenderersData.Add(new RendererIndexData(renderer, j));
        }

        overheatMaterialPropertyBlock = new MaterialPropertyBlock();
        m_Weapon = SceneObject.Get<WeaponController>();
        DebugUtility.HandleErrorIfNullGetComponent(m_Weapon, this, SceneObject);

        m_AudioSource = SceneObject.Add<AudioSource>();
        m_AudioSource.AutoPlay = false;
        m_AudioSource.Clip = coolingCellsSound;
        m_AudioSource.Output = AudioUtility.GetAudioGroup(World, AudioUtility.AudioGroups.WeaponOverheat);
    }

    protected override void OnFrame()
    {
        if (m_Weapon is null || m_AudioSource is null) return;
        var currentAmmoRatio = m_Weapon.currentAmmoRatio;
        // Only a changed ratio re-colours: the glow and steam hold while it is steady.
        if (currentAmmoRatio != m_LastAmmoRatio)
        {
            // With a ratio of 0.25 the heat is 0.75, so the gradient is read at 0.75 and a maximum
            // steam rate of 8 gives 6.
            var heat = 1f - currentAmmoRatio;
            overheatMaterialPropertyBlock!.SetColor(ShaderProperty.EmissionColor, overheatGradient?.Evaluate(heat) ?? Color.Black);
            foreach (var data in m_OverheatingRenderersData!)
                data.renderer.SetPropertyBlock(overheatMaterialPropertyBlock, data.materialIndex);
            if (m_SteamVFXEmissionModule is not null) m_SteamVFXEmissionModule.RateOverTimeMultiplier = steamVFXEmissionRateMax * heat;
        }

        if (coolingCellsSound is not null)
        {
            // A ratio of exactly 1 means nothing is left to regenerate, so the sound needs a ratio
            // other than 1 on an active, cooling weapon; the branch below stops it as soon as one
            // of these fails.
            if (!m_AudioSource.IsPlaying && currentAmmoRatio != 1f && m_Weapon.isWeaponActive && m_Weapon.isCooling)
            {
                m_AudioSource.Play();
            }
            else if (m_AudioSource.IsPlaying && (currentAmmoRatio == 1f || !m_Weapon.isWeaponActive || !m_Weapon.isCooling))
            {
                m_AudioSource.Stop();
                return;
            }
            // Follows the heat while the sound plays; without a curve the volume is 1.
            m_AudioSource.Volume = ammoToVolumeRatioCurve?.Evaluate(1f - currentAmmoRatio) ?? 1f;
        }

        m_LastAmmoRatio = currentAmmoRatio;
    }
}
