namespace Koban.Engine.UI;

/// <summary>Where a UI root draws.</summary>
public enum UiRootSpace
{
    /// <summary>Over the whole screen, on top of the 3D picture.</summary>
    Screen,

    /// <summary>In the 3D world: the root's rectangle lies in the x-y plane of its transform and is seen through the main camera.</summary>
    World,
}
