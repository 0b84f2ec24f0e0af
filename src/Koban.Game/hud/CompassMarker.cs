using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>A compass marker: a direction label, or an enemy's icon coloured by whether the enemy knows of a target.</summary>
public class CompassMarker : Component
{
    /// <summary>The marker's icon; its colour shows the detection state.</summary>
    public UiImage? mainImage;

    /// <summary>Shows (alpha 1) or hides (alpha 0) the marker.</summary>
    public UiGroup? canvasGroup;

    /// <summary>Icon colour while the enemy knows of no target.</summary>
    public Color defaultColor;

    /// <summary>Icon colour while the enemy knows of a target.</summary>
    public Color altColor;

    /// <summary>The marker is a direction label, not an enemy marker.</summary>
    public bool isDirection;

    /// <summary>The label of a direction marker.</summary>
    public UiLabel? textContent;

    [RuntimeState]
    private EnemyController? m_EnemyController;
    [RuntimeState]
    private UiRect? m_Rect;

    /// <summary>The marker's own rect, which the compass moves along the strip; found once, not every frame.</summary>
    internal UiRect? rect => m_Rect.Alive() ?? (m_Rect = SceneObject.Get<UiRect>());

    public void Initialize(CompassElement compassElement, string textDirection)
    {
        if (isDirection && textContent.IsAlive())
        {
            textContent.Text = textDirection;
            return;
        }
        m_EnemyController = compassElement.SceneObject.Get<EnemyController>();
        DebugUtility.HandleErrorIfNullGetComponent(m_EnemyController, this, compassElement.SceneObject);
        if (m_EnemyController is null) return;
        m_EnemyController.onDetectedTarget.Add(DetectTarget);
        m_EnemyController.onLostTarget.Add(LostTarget);
        mainImage.Alive()?.Color = defaultColor;
    }

    public void DetectTarget() => mainImage.Alive()?.Color = altColor;

    public void LostTarget() => mainImage.Alive()?.Color = defaultColor;
}
