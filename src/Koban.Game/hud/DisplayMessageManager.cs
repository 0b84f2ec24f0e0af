using Koban.Engine;

namespace Koban.Game;

/// <summary>Where <see cref="DisplayMessage"/>s put their toasts.</summary>
public class DisplayMessageManager : Component
{
    /// <summary>Parent of the messages.</summary>
    public Transform? DisplayMessageRect;
}
