using System.Numerics;
using Koban.Engine.Physics.Internal;

namespace Koban.Engine.Physics;

/// <summary>
/// A capsule along a local axis: total <see cref="Height"/> from tip to tip (at least twice the radius) and
/// <see cref="Radius"/>, centred on <see cref="Center"/> (local space). The height scales with the axis' scale,
/// the radius with the larger of the two other scales.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    /// <summary>Radius in local units; default 0.5.</summary>
    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, Guard.FiniteNotNegative(value, nameof(Radius)));
    }

    /// <summary>Length from tip to tip in local units, end caps included; default 2.</summary>
    public float Height
    {
        get => _height;
        set => SetShape(ref _height, Guard.FiniteNotNegative(value, nameof(Height)));
    }

    /// <summary>The local axis the capsule runs along; default Y.</summary>
    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The axis is X, Y or Z.");
            if (_direction == value) return;
            _direction = value;
            ShapeChanged();
        }
    }

    internal override Shape BuildShape(in Matrix4x4 m)
    {
        var f = new Frame(m);
        var axis = (int)_direction;
        return CapsuleShape(Frame.Point(m, Center), f.Axis(axis), _height * f.Scale[axis], _radius * f.OffAxisScale(axis));
    }

    /// <summary>A capsule of world height and radius centred on <paramref name="center"/> along unit <paramref name="axis"/>.</summary>
    internal static Shape CapsuleShape(Vector3 center, Vector3 axis, float height, float radius)
    {
        var half = MathF.Max(0f, height * 0.5f - radius);
        return Shape.Capsule(center - axis * half, center + axis * half, radius);
    }
}
