using System.Globalization;
using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>Shows frames per second, averaged over <see cref="pollingTime"/> seconds of game time.</summary>
public class FramerateCounter : Component
{
    /// <summary>Seconds over which frames are averaged.</summary>
    public float pollingTime = 0.5f;

    public UiLabel? uiText;

    [RuntimeState]
    private float m_AccumulatedDeltaTime;
    [RuntimeState]
    private int m_AccumulatedFrameCount;

    // The texts of the rates shown, made once per value, so a steady display allocates nothing.
    [RuntimeState]
    private readonly Dictionary<int, string> m_Texts = [];

    protected override void OnFrame()
    {
        m_AccumulatedDeltaTime += Time.DeltaTime;
        m_AccumulatedFrameCount++;
        if (m_AccumulatedDeltaTime < pollingTime) return;
        var framerate = (int)MathF.Round(m_AccumulatedFrameCount / m_AccumulatedDeltaTime);
        if (!m_Texts.TryGetValue(framerate, out var text)) m_Texts[framerate] = text = framerate.ToString(CultureInfo.InvariantCulture);
        uiText.Alive()?.Text = text;
        m_AccumulatedDeltaTime = 0f;
        m_AccumulatedFrameCount = 0;
    }
}
