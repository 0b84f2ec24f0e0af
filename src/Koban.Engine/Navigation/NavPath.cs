using System.Numerics;

namespace Koban.Engine.Navigation;

/// <summary>
/// A path over a <see cref="NavGrid"/>: its corners from the start to the end, straight lines between them on
/// walkable ground. Reuse one path object to keep path queries free of allocation.
/// </summary>
public sealed class NavPath
{
    internal readonly List<Vector3> CornerList = [];

    /// <summary>The corners, start first, end last; empty when <see cref="Status"/> is <see cref="NavPathStatus.Invalid"/>.</summary>
    public IReadOnlyList<Vector3> Corners => CornerList;

    public NavPathStatus Status { get; internal set; }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < CornerList.Count; i++) sum += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return sum;
        }
    }

    public void Clear()
    {
        CornerList.Clear();
        Status = NavPathStatus.Invalid;
    }
}
