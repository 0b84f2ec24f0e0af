using System.Numerics;

namespace Koban.Engine.Rendering;

/// <summary>Velocity added to every particle while it lives.</summary>
[Serializable]
public sealed class ParticleVelocityOverLifetime
{
    /// <summary>Whether the extra velocity applies.</summary>
    public bool Enabled { get; set; }

    /// <summary>Straight velocity in units per second, in the system's local axes.</summary>
    public Vector3 Linear { get; set; }

    /// <summary>
    /// Turning speed of the particles about the system's local y axis through its origin, in degrees per second
    /// (positive turns +z towards +x).
    /// </summary>
    public float OrbitalY { get; set; }
}
