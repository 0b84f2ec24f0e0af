using System.Numerics;
using Koban.Engine.Physics.Internal;

namespace Koban.Engine.Physics;

/// <summary>A box: <see cref="Center"/> and <see cref="Size"/> in the object's local space, turned and scaled by its transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size of the box along the local axes, in local units; default (1, 1, 1).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            Guard.Finite(value, nameof(Size));
            SetShape(ref _size, Vector3.Abs(value));
        }
    }

    internal override Shape BuildShape(in Matrix4x4 m)
    {
        var f = new Frame(m);
        var half = _size * 0.5f * f.Scale;
        return new Shape
        {
            Kind = ShapeKind.Box,
            Center = Frame.Point(m, Center),
            AxisX = f.X,
            AxisY = f.Y,
            AxisZ = f.Z,
            Half = half,
        };
    }
}
