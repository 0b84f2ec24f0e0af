using Koban.Engine;

namespace Koban.Game;

/// <summary>Shows <see cref="message"/> once, as a toast under the scene's <see cref="DisplayMessageManager"/>, on the first frame after its delay.</summary>
public class DisplayMessage : Component
{
    public string message = "";

    /// <summary>Toast template; a <see cref="NotificationToast"/> on it receives the text.</summary>
    public SceneObject? messagePrefab;

    /// <summary>Seconds after start before the message is shown.</summary>
    public float delayBeforeShowing;

    [RuntimeState]
    private float m_InitTime = float.NegativeInfinity;
    [RuntimeState]
    private bool m_WasDisplayed;
    [RuntimeState]
    private DisplayMessageManager? m_DisplayMessageManager;

    protected override void OnStarted()
    {
        m_InitTime = Time.Time;
        m_DisplayMessageManager = World.FindFirst<DisplayMessageManager>();
        DebugUtility.HandleErrorIfNullFindObject(m_DisplayMessageManager, this);
    }

    protected override void OnFrame()
    {
        if (m_WasDisplayed || Time.Time - m_InitTime <= delayBeforeShowing) return;
        m_WasDisplayed = true;
        // Without a manager or a template there is nowhere to show it; the level goes on regardless.
        if (m_DisplayMessageManager.Alive()?.DisplayMessageRect.Alive() is not { } parent || !messagePrefab.IsAlive()) return;
        var messageInstance = World.Spawn(messagePrefab, parent);
        messageInstance.Get<NotificationToast>()?.Initialize(message);
    }
}
