/*
 * An objective enters through RegisterObjective, which subscribes to its reports and spawns its
 * toast, and leaves through UnregisterObjective. In between, OnUpdateObjective uses the dictionary
 * to find the toast that a report belongs to. The toasts run their own entry and exit animations
 * and destroy themselves, so this class only starts those and rebuilds the layout.
 */
using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>The objective list: one toast per registered objective, required ones above optional ones, kept up to date with each report.</summary>
public class ObjectiveHUDManger : Component
{
    /// <summary>Parent of the objective toasts (a column layout).</summary>
    public UiRect? objectivePanel;

    /// <summary>Toast template of required objectives.</summary>
    public SceneObject? primaryObjectivePrefab;

    /// <summary>Toast template of optional objectives.</summary>
    public SceneObject? secondaryObjectivePrefab;

    /// <summary>
    /// Holds objectives from registration to unregistration; a toast that is still fading out is no
    /// longer in it.
    /// </summary>
    [RuntimeState]
    private readonly Dictionary<Objective, ObjectiveToast> m_ObjectivesDictionnary = [];

    /// <summary>The toast shown for <paramref name="objective"/>, or null.</summary>
    public ObjectiveToast? GetToast(Objective objective) => m_ObjectivesDictionnary.GetValueOrDefault(objective).Alive();

    public void RegisterObjective(Objective objective)
    {
        // Subscribed before the early returns, so an objective without a toast still reports here
        // and is ignored.
        objective.onUpdateObjective.Add(OnUpdateObjective);
        var prefab = objective.isOptional ? secondaryObjectivePrefab : primaryObjectivePrefab;
        if (!prefab.IsAlive() || !objectivePanel.IsAlive()) return;
        var objectiveUIInstance = World.Spawn(prefab, objectivePanel.Transform);
        // Each required objective goes to the very top, so the latest one registered comes first.
        if (!objective.isOptional) objectiveUIInstance.Transform.SetAsFirstSibling();

        var toast = objectiveUIInstance.Get<ObjectiveToast>();
        DebugUtility.HandleErrorIfNullGetComponent(toast, this, objectiveUIInstance);
        if (toast is null) return;
        toast.Initialize(objective.title, objective.description, "", false, objective.delayVisible);
        m_ObjectivesDictionnary[objective] = toast;
        World.Ui.RebuildLayoutNow(objectivePanel);
    }

    public void UnregisterObjective(Objective objective)
    {
        objective.onUpdateObjective.Remove(OnUpdateObjective);
        // Complete only starts the exit; the toast destroys itself when its fade-out ends.
        if (m_ObjectivesDictionnary.TryGetValue(objective, out var toast) && toast.IsAlive()) toast.Complete();
        m_ObjectivesDictionnary.Remove(objective);
    }

    private void OnUpdateObjective(VexoActionUpdateObjective updateObjective)
    {
        if (!m_ObjectivesDictionnary.TryGetValue(updateObjective.objective, out var toast) || !toast.IsAlive()) return;
        World.Ui.UpdateAllLayouts();
        // An empty text means no change, so a report may update the counter and leave the
        // description as it was.
        if (!string.IsNullOrEmpty(updateObjective.descriptionText) && toast.descriptionTextContent.IsAlive())
            toast.descriptionTextContent.Text = updateObjective.descriptionText;
        if (!string.IsNullOrEmpty(updateObjective.counterText) && toast.counterTextContent.IsAlive())
            toast.counterTextContent.Text = updateObjective.counterText;
        // Rebuilt after both texts are set, so the layout is computed from the new contents.
        if (toast.rect is { } rect) World.Ui.RebuildLayoutNow(rect);
    }
}
