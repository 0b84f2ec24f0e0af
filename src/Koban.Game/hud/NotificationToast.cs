/*
 * Initialize sets the text and starts the clock; from then on OnFrame derives the alpha from the
 * time elapsed alone, so calling Initialize again restarts the sequence.
 */
using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>One passing message: fades in, holds, fades out and removes itself (5.5 s with the defaults).</summary>
public class NotificationToast : Component
{
    public UiLabel? textContent;
    public UiGroup? canvasGroup;

    /// <summary>Seconds fully shown.</summary>
    public float visibleDuration = 3f;

    public float fadeInDuration = 0.5f;
    public float fadeOutDuration = 2f;

    [RuntimeState]
    private float m_InitTime;
    [RuntimeState]
    private bool m_WasInit;

    public void Initialize(string text)
    {
        if (textContent.IsAlive()) textContent.Text = text;
        m_InitTime = Time.Time;
        m_WasInit = true;
    }

    protected override void OnFrame()
    {
        // A toast that was never initialized keeps its alpha and is not removed.
        if (!m_WasInit) return;
        var timeSinceInit = Time.Time - m_InitTime;
        float alpha;
        // With a zero duration this test fails at once, so the division below is never reached.
        if (timeSinceInit < fadeInDuration)
        {
            alpha = timeSinceInit / fadeInDuration;
        }
        else if (timeSinceInit < fadeInDuration + visibleDuration)
        {
            alpha = 1f;
        }
        else if (timeSinceInit < fadeInDuration + visibleDuration + fadeOutDuration)
        {
            // With the defaults, at 4.5 s this gives 1 - (4.5 - 0.5 - 3) / 2 = 0.5.
            alpha = 1f - (timeSinceInit - fadeInDuration - visibleDuration) / fadeOutDuration;
        }
        else
        {
            alpha = 0f;
            m_WasInit = false;
            World.Destroy(SceneObject);
        }
        if (canvasGroup.IsAlive()) canvasGroup.Alpha = alpha;
    }
}
