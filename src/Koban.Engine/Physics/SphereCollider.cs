using System.Numerics;
using Koban.Engine.Physics.Internal;

namespace Koban.Engine.Physics;

/// <summary>A sphere around <see cref="Center"/> (local space); its radius grows with the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units; default 0.5.</summary>
    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, Guard.FiniteNotNegative(value, nameof(Radius)));
    }

    internal override Shape BuildShape(in Matrix4x4 m)
    {
        var f = new Frame(m);
        var c = Frame.Point(m, Center);
        var scale = MathF.Max(f.Scale.X, MathF.Max(f.Scale.Y, f.Scale.Z));
        return Shape.Capsule(c, c, _radius * scale);
    }
}
