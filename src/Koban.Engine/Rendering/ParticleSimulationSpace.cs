namespace Koban.Engine.Rendering;

/// <summary>Where a particle system's particles live once emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>In the system's local space: they move, turn and scale with its object.</summary>
    Local,
    /// <summary>In world space: once emitted they stay behind when the object moves.</summary>
    World,
}
