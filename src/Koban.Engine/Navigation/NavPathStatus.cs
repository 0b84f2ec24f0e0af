namespace Koban.Engine.Navigation;

/// <summary>How far a path gets.</summary>
public enum NavPathStatus
{
    /// <summary>No path: the start is not on walkable ground.</summary>
    Invalid = 0,

    /// <summary>The path reaches the destination (or the walkable point nearest to it).</summary>
    Complete = 1,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial = 2,
}
