using Koban.Engine;

namespace Koban.Game;

/// <summary>
/// One objective of a level: its texts and flags, registered with the scene's <see cref="ObjectiveManager"/> and the
/// HUD when it starts; a behaviour on the same object reports its progress and completes it.
/// </summary>
public class Objective : Component
{
    /// <summary>Headline on the HUD; the kill objective fills it when empty.</summary>
    public string title = "";

    /// <summary>Second line on the HUD; the kill objective fills it when empty.</summary>
    public string description = "";

    /// <summary>An optional objective never blocks victory.</summary>
    public bool isOptional;

    /// <summary>Seconds before the HUD shows the objective.</summary>
    public float delayVisible;

    /// <summary>Raised with each progress report; the objective list runs before the notifications.</summary>
    public CallbackList<VexoActionUpdateObjective> onUpdateObjective = new();

    [RuntimeState]
    private NotificationHUDManager? m_NotificationHUDManager;
    [RuntimeState]
    private ObjectiveHUDManger? m_ObjectiveHUDManger;

    [RuntimeState]
    public bool isCompleted { get; private set; }

    protected override void OnStarted()
    {
        // The HUD shows the texts as they are now: a kill objective on this object fills its empty ones first,
        // whichever of the two starts first.
        SceneObject.Get<ObjectiveKillEnemies>()?.Begin();

        var objectiveManager = World.FindFirst<ObjectiveManager>();
        DebugUtility.HandleErrorIfNullFindObject(objectiveManager, this);
        objectiveManager?.RegisterObjective(this);

        m_ObjectiveHUDManger = World.FindFirst<ObjectiveHUDManger>();
        DebugUtility.HandleErrorIfNullFindObject(m_ObjectiveHUDManger, this);
        m_ObjectiveHUDManger?.RegisterObjective(this);

        m_NotificationHUDManager = World.FindFirst<NotificationHUDManager>();
        DebugUtility.HandleErrorIfNullFindObject(m_NotificationHUDManager, this);
        m_NotificationHUDManager?.RegisterObjective(this);
    }

    /// <summary>Reports progress (not completion) to the listeners.</summary>
    public void UpdateObjective(string descriptionText, string counterText, string notificationText) =>
        onUpdateObjective.Raise(new VexoActionUpdateObjective(this, descriptionText, counterText, false, notificationText));

    /// <summary>Marks the objective done, sends the final report, and leaves the objective list and the notifications.</summary>
    public void CompleteObjective(string descriptionText, string counterText, string notificationText)
    {
        isCompleted = true;
        onUpdateObjective.Raise(new VexoActionUpdateObjective(this, descriptionText, counterText, true, notificationText));
        m_ObjectiveHUDManger.Alive()?.UnregisterObjective(this);
        m_NotificationHUDManager.Alive()?.UnregisterObjective(this);
    }

    /// <summary>Whether this objective still stands between the player and victory.</summary>
    public bool isBlocking() => !(isOptional || isCompleted);
}
