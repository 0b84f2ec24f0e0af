using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>Shows passing toasts in its panel, newest first: weapons picked up, the jetpack unlocked and objectives' notification texts.</summary>
public class NotificationHUDManager : Component
{
    /// <summary>Parent of the toasts.</summary>
    public UiRect? notificationPanel;

    /// <summary>The toast template; carries a <see cref="NotificationToast"/>.</summary>
    public SceneObject? notificationPrefab;

    protected override void OnCreated()
    {
        var playerWeaponsManager = World.FindFirst<PlayerWeaponsManager>();
        DebugUtility.HandleErrorIfNullFindObject(playerWeaponsManager, this);
        playerWeaponsManager?.onAddedWeapon.Add(OnPickupWeapon);

        var jetpack = World.FindFirst<Jetpack>();
        DebugUtility.HandleErrorIfNullFindObject(jetpack, this);
        jetpack?.onUnlockJetpack.Add(OnUnlockJetpack);
    }

    private void OnUpdateObjective(VexoActionUpdateObjective updateObjective)
    {
        if (!string.IsNullOrEmpty(updateObjective.notificationText)) CreateNotification(updateObjective.notificationText);
    }

    // The first slot is filled by the starting weapons, which are not news.
    private void OnPickupWeapon(WeaponController weaponController, int index)
    {
        if (index != 0) CreateNotification("Picked up weapon : " + weaponController.weaponName);
    }

    private void OnUnlockJetpack(bool unlock) => CreateNotification("Jetpack unlocked");

    /// <summary>A new toast with <paramref name="text"/> at the top of the panel.</summary>
    public void CreateNotification(string text)
    {
        if (!notificationPrefab.IsAlive() || !notificationPanel.IsAlive()) return;
        var notificationInstance = World.Spawn(notificationPrefab, notificationPanel.Transform);
        notificationInstance.Transform.SetAsFirstSibling();
        notificationInstance.Get<NotificationToast>()?.Initialize(text);
    }

    public void RegisterObjective(Objective objective) => objective.onUpdateObjective.Add(OnUpdateObjective);

    public void UnregisterObjective(Objective objective) => objective.onUpdateObjective.Remove(OnUpdateObjective);
}
