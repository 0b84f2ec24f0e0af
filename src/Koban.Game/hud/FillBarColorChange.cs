using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>Flashes a fill bar: the fill's colour on the frame the bar becomes full, the background's while the value is below empty; both ease back.</summary>
public class FillBarColorChange : Component
{
    public UiImage? foregroundImage;
    public Color defaultForegroundColor;
    public Color flashForegroundColorFull;
    public UiImage? backgroundImage;
    public Color defaultBackgroundColor;
    public Color flashBackgroundColorEmpty;

    /// <summary>Value that counts as full.</summary>
    public float fullValue = 1f;

    /// <summary>Values strictly below it count as empty.</summary>
    public float emptyValue;

    public float colorChangeSharpness = 5f;

    [RuntimeState]
    private float m_PreviousValue;

    public void Initialize(float fullValueRatio, float emptyValueRatio)
    {
        fullValue = fullValueRatio;
        emptyValue = emptyValueRatio;
        m_PreviousValue = fullValueRatio;
    }

    public void UpdateVisual(float currentRatio)
    {
        if (currentRatio == fullValue && currentRatio != m_PreviousValue)
        {
            foregroundImage.Alive()?.Color = flashForegroundColorFull;
        }
        else if (currentRatio < emptyValue)
        {
            backgroundImage.Alive()?.Color = flashBackgroundColorEmpty;
        }
        else
        {
            var t = Time.DeltaTime * colorChangeSharpness;
            if (foregroundImage.IsAlive()) foregroundImage.Color = Color.Lerp(foregroundImage.Color, defaultForegroundColor, t);
            if (backgroundImage.IsAlive()) backgroundImage.Color = Color.Lerp(backgroundImage.Color, defaultBackgroundColor, t);
        }
        m_PreviousValue = currentRatio;
    }
}
