using System.Numerics;

namespace Koban.Engine.Rendering;

/// <summary>What one camera draws this frame, culled and sorted: opaque items front to back, transparent ones back to front.</summary>
public sealed class CameraDrawList
{
    public Camera Camera { get; internal set; } = null!;

    /// <summary>World-to-camera matrix (row vectors, camera looks along +z).</summary>
    public Matrix4x4 View { get; internal set; }

    /// <summary>Camera-to-clip matrix (row vectors); see <see cref="Camera.ProjectionMatrix"/>.</summary>
    public Matrix4x4 Projection { get; internal set; }

    public Matrix4x4 ViewProjection { get; internal set; }

    /// <summary>Camera position in world space.</summary>
    public Vector3 Position { get; internal set; }

    public List<DrawItem> Opaque { get; } = [];

    public List<DrawItem> Transparent { get; } = [];

    /// <summary>Particle systems with live particles on layers this camera draws.</summary>
    public List<ParticleSystem> Particles { get; } = [];

    internal void Reset()
    {
        Opaque.Clear();
        Transparent.Clear();
        Particles.Clear();
    }
}
