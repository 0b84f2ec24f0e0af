using Koban.Engine;

namespace Koban.Desktop.Tests.Stage;

/// <summary>Runs an action once, during the updates of a given frame.</summary>
public sealed class AtFrame : Component
{
    private long m_Frame;
    private Action<World>? m_Act;

    public void Set(long frame, Action<World> act)
    {
        m_Frame = frame;
        m_Act = act;
    }

    protected override void OnFrame()
    {
        if (Time.FrameCount != m_Frame) return;
        m_Act?.Invoke(World);
        m_Act = null;
    }
}
