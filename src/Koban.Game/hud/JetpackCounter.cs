/*
 * Polls the jetpack every frame, showing the bar's group only while it is unlocked and then
 * passing the same fuel ratio to the fill image and to the colour change.
 */
using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>The jetpack's fuel bar, shown once the jetpack is unlocked.</summary>
public class JetpackCounter : Component
{
    public UiImage? jetpackFillImage;

    /// <summary>Its object is shown exactly while the jetpack is unlocked.</summary>
    public UiGroup? mainCanvasGroup;

    public FillBarColorChange? fillBarColorChange;

    [RuntimeState]
    private Jetpack? m_Jetpack;

    protected override void OnCreated()
    {
        m_Jetpack = World.FindFirst<Jetpack>();
        DebugUtility.HandleErrorIfNullFindObject(m_Jetpack, this);
        // Full is 1 and empty is anything below 0; the previous value also starts at 1, so a bar
        // that is full from the start does not flash.
        fillBarColorChange.Alive()?.Initialize(1f, 0f);
    }

    protected override void OnFrame()
    {
        if (!m_Jetpack.IsAlive() || !mainCanvasGroup.IsAlive()) return;
        var unlocked = m_Jetpack.isJetpackUnlocked;
        if (mainCanvasGroup.SceneObject.ActiveSelf != unlocked) mainCanvasGroup.SceneObject.SetActive(unlocked);
        if (!unlocked) return;
        jetpackFillImage.Alive()?.FillAmount = m_Jetpack.currentFillRatio;
        fillBarColorChange.Alive()?.UpdateVisual(m_Jetpack.currentFillRatio);
    }
}
