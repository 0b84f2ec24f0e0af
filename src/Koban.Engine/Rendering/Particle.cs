using System.Numerics;

namespace Koban.Engine.Rendering;

/// <summary>One live particle. Position and velocity are in the system's simulation space (local or world).</summary>
public struct Particle
{
    public Vector3 Position;

    /// <summary>Units per second in the simulation space.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since emission.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Width of its billboard in world units (before the system's scale in local space).</summary>
    public float Size;

    public Color Color;

    /// <summary>Age ÷ lifetime, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? MathEx.Clamp01(Age / Lifetime) : 1f;
}
