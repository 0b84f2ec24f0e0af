using System.Numerics;
using Koban.Engine.Physics;

namespace Koban.Engine.Navigation;

/// <summary>
/// What a <see cref="NavGrid"/> is baked for: one agent size, how steep and how high it may climb, the cell size
/// and which level geometry counts. Distances in world units, angles in degrees.
/// </summary>
public sealed record NavBakeSettings
{
    /// <summary>Agent radius; walkable cells keep at least this much room from walls and ledges. Default 0.5.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Agent height; walkable cells have this much free space above them. Default 2.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Steepest walkable slope from horizontal, 0..89. Default 45.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Highest step up or down between neighbouring cells an agent takes. Default 0.4.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Side of a grid cell. Default 0.25.</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>Layers whose solid colliders without a body make up the level. Default every layer.</summary>
    public int LayerMask { get; init; } = Physics.LayerMask.All;

    /// <summary>The part of the world to bake; null bakes the bounds of the level geometry.</summary>
    public Bounds? Area { get; init; }

    /// <summary>Largest grid, in cells, a bake accepts (guards against a huge area at a tiny cell size).</summary>
    public const int MaxCells = 16_000_000;

    internal void Validate()
    {
        Guard.FiniteNotNegative(AgentRadius, nameof(AgentRadius));
        Guard.Positive(AgentHeight, nameof(AgentHeight));
        Guard.FiniteNotNegative(StepHeight, nameof(StepHeight));
        Guard.Positive(CellSize, nameof(CellSize));
        if (!(MaxSlope >= 0f && MaxSlope < 90f)) throw new ArgumentOutOfRangeException(nameof(MaxSlope), MaxSlope, "The slope limit is 0 to 89 degrees.");
        if (Area is { } a)
        {
            Guard.Finite(a.Center, nameof(Area));
            Guard.Finite(a.Extents, nameof(Area));
        }
    }

    /// <summary>Height the clearance test starts above a surface: over the step height and clear of the slope under the agent's rim.</summary>
    internal float ClearanceLift(float slope) =>
        MathF.Max(StepHeight, AgentRadius * (1f / MathF.Cos(slope * MathEx.Deg2Rad) - 1f)) + 0.01f;

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
