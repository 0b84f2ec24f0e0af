using System.Numerics;

namespace Koban.Engine.Navigation;

public sealed partial class NavAgent
{
    private float _radius = 0.5f;
    private int _avoidancePriority = 50;

    /// <summary>Radius on the ground plan that other agents and obstacles keep clear of, in world units; default 0.5.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = Guard.FiniteNotNegative(value, nameof(Radius));
    }

    /// <summary>
    /// Keep apart from other agents and from obstacles (<see cref="NavObstacle"/>s and character bodies): when they
    /// overlap, the agent steps aside over the grid, never off walkable ground (true unless changed). Off, it walks
    /// through them, while other agents still keep clear of it.
    /// </summary>
    public bool AvoidOthers { get; set; } = true;

    /// <summary>
    /// Who gives way, 0 (most important) to 99; default 50. Of two overlapping agents the one with the larger value
    /// steps aside all the way; with equal values each steps aside half.
    /// </summary>
    public int AvoidancePriority
    {
        get => _avoidancePriority;
        set
        {
            if (value is < 0 or > 99) throw new ArgumentOutOfRangeException(nameof(AvoidancePriority), value, "The priority is 0 to 99.");
            _avoidancePriority = value;
        }
    }

    /// <summary>Whether the agent stands on a grid (others keep clear of it only then).</summary>
    internal bool Placed => _grid is not null && _node >= 0;

    /// <summary>Whether the agent has arrived at the end of a path that ends within <paramref name="reach"/> of <paramref name="end"/>.</summary>
    internal bool ArrivedAt(Vector3 end, float reach)
    {
        var corners = _path.CornerList;
        return _arrived && corners.Count > 0 && NavBakeSettings.Flat(corners[^1] - end).Length() <= reach;
    }
}
