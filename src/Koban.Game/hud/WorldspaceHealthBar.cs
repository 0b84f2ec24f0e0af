using Koban.Engine;
using Koban.Engine.Rendering;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>A health bar floating above an enemy or object, turned towards the main camera and hidden at full health.</summary>
public class WorldspaceHealthBar : Component
{
    public Health? health;
    public UiImage? healthBarImage;

    /// <summary>The bar's pivot, turned towards the camera and hidden at full health.</summary>
    public Transform? healthBarPivot;

    public bool hideFullHealthBar = true;

    protected override void OnFrame()
    {
        if (!health.IsAlive() || !healthBarImage.IsAlive() || !healthBarPivot.IsAlive()) return;
        healthBarImage.FillAmount = health.currentHealth / health.maxHealth;
        var camera = World.Rendering.MainCamera;
        if (camera is not null) healthBarPivot.LookAt(camera.Transform.Position);
        if (hideFullHealthBar)
        {
            var show = healthBarImage.FillAmount != 1f;
            if (healthBarPivot.SceneObject.ActiveSelf != show) healthBarPivot.SceneObject.SetActive(show);
        }
    }
}
