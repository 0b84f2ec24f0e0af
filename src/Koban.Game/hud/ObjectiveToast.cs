using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>
/// One objective in the list: title, description and counter. After its delay it slides and fades in and chimes;
/// on completion it chimes again, slides and fades out, and removes itself.
/// </summary>
public class ObjectiveToast : Component
{
    public UiLabel? titleTextContent;
    public UiLabel? descriptionTextContent;
    public UiLabel? counterTextContent;

    /// <summary>The description line; hidden while the description is empty.</summary>
    public UiRect? subTitleRect;

    public UiGroup? canvasGroup;

    /// <summary>Its left padding slides the content in and out.</summary>
    public UiStackLayout? layoutGroup;

    /// <summary>Seconds between completion and the start of the exit.</summary>
    public float completionDelay;

    public float fadeInDuration = 0.5f;
    public float fadeOutDuration = 2f;

    /// <summary>Played when the fade-in ends.</summary>
    public AudioClip? initSound;

    /// <summary>Played on completion.</summary>
    public AudioClip? completedSound;

    public float moveInDuration = 0.5f;

    /// <summary>Left padding, in UI units, over the normalised move-in time.</summary>
    public Curve? moveInCurve;

    public float moveOutDuration = 2f;

    /// <summary>Left padding over the normalised move-out time.</summary>
    public Curve? moveOutCurve;

    [RuntimeState]
    private float m_StartFadeTime;
    [RuntimeState]
    private bool m_IsFadingIn;
    [RuntimeState]
    private bool m_IsFadingOut;
    [RuntimeState]
    private bool m_IsMovingIn;
    [RuntimeState]
    private bool m_IsMovingOut;
    [RuntimeState]
    private AudioSource? m_AudioSource;
    [RuntimeState]
    private UiRect? m_Rect;

    /// <summary>The toast's own rect, whose layout is rebuilt on every step of a slide; found once, not every frame.</summary>
    internal UiRect? rect => m_Rect.Alive() ?? (m_Rect = SceneObject.Get<UiRect>());

    public void Initialize(string titleText, string descText, string counterText, bool isOptionnal, float delay)
    {
        World.Ui.UpdateAllLayouts();
        if (titleTextContent.IsAlive()) titleTextContent.Text = titleText;
        if (descriptionTextContent.IsAlive()) descriptionTextContent.Text = descText;
        if (counterTextContent.IsAlive()) counterTextContent.Text = counterText;
        RebuildLayout();

        m_IsFadingIn = true;
        m_IsMovingIn = true;
        m_StartFadeTime = Time.Time + delay;
    }

    public void Complete()
    {
        m_StartFadeTime = Time.Time + completionDelay;
        m_IsFadingIn = false;
        m_IsMovingIn = false;
        PlaySound(completedSound);
        m_IsMovingOut = true;
        m_IsFadingOut = true;
    }

    protected override void OnFrame()
    {
        var timeSinceFadeStarted = Time.Time - m_StartFadeTime;

        if (subTitleRect.IsAlive())
            subTitleRect.SceneObject.SetActive(descriptionTextContent.Alive() is { } d && !string.IsNullOrEmpty(d.Text));

        if (m_IsFadingIn && !m_IsFadingOut)
        {
            if (timeSinceFadeStarted < fadeInDuration)
            {
                SetAlpha(timeSinceFadeStarted / fadeInDuration);
            }
            else
            {
                SetAlpha(1f);
                m_IsFadingIn = false;
                PlaySound(initSound);
            }
        }

        if (m_IsMovingIn && !m_IsMovingOut)
        {
            if (timeSinceFadeStarted < moveInDuration)
            {
                SetPadding(timeSinceFadeStarted / moveInDuration, moveInCurve);
            }
            else
            {
                SetPadding(0);
                m_IsMovingIn = false;
            }
        }

        if (m_IsFadingOut)
        {
            if (timeSinceFadeStarted < fadeOutDuration)
            {
                SetAlpha(1f - timeSinceFadeStarted / fadeOutDuration);
            }
            else
            {
                SetAlpha(0f);
                m_IsFadingOut = false;
                World.Destroy(SceneObject);
            }
        }

        if (m_IsMovingOut)
        {
            if (timeSinceFadeStarted < moveOutDuration) SetPadding(timeSinceFadeStarted / moveOutDuration, moveOutCurve);
            else m_IsMovingOut = false;
        }
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup.IsAlive()) canvasGroup.Alpha = alpha;
    }

    private void SetPadding(float normalisedTime, Curve? curve) => SetPadding((int)(curve?.Evaluate(normalisedTime) ?? 0f));

    private void SetPadding(int left)
    {
        if (!layoutGroup.IsAlive()) return;
        layoutGroup.Padding.Left = left;
        RebuildLayout();
    }

    private void RebuildLayout()
    {
        if (rect is { } own) World.Ui.RebuildLayoutNow(own);
    }

    private void PlaySound(AudioClip? sound)
    {
        if (sound is null) return;
        if (!m_AudioSource.IsAlive())
        {
            m_AudioSource = SceneObject.Add<AudioSource>();
            m_AudioSource.AutoPlay = false;
            m_AudioSource.SpatialBlend = 0f;
            m_AudioSource.Output = AudioUtility.GetAudioGroup(World, AudioUtility.AudioGroups.HUDObjective);
        }
        m_AudioSource.PlayOneShot(sound, 1f);
    }
}
