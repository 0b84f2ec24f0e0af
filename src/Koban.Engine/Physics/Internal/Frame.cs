using System.Numerics;

namespace Koban.Engine.Physics.Internal;

/// <summary>The rotation axes and scales of a local-to-world matrix (row vectors: world = local × M).</summary>
internal readonly struct Frame
{
    public readonly Vector3 X;
    public readonly Vector3 Y;
    public readonly Vector3 Z;
    public readonly Vector3 Scale;
    public readonly Vector3 Origin;

    public Frame(in Matrix4x4 m)
    {
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        Scale = new Vector3(rx.Length(), ry.Length(), rz.Length());
        Origin = m.Translation;
        // Gram-Schmidt keeps the axes orthonormal under a skewing parent scale.
        X = Geometry.NormalizeOr(rx, Vector3.UnitX);
        Y = Geometry.NormalizeOr(ry - X * Vector3.Dot(ry, X), Vector3.UnitY);
        Z = Vector3.Cross(X, Y);
        if (Vector3.Dot(Z, rz) < 0f) Z = -Z;
    }

    public Vector3 Axis(int i) => i == 0 ? X : i == 1 ? Y : Z;

    public static Vector3 Point(in Matrix4x4 m, Vector3 local) => Vector3.Transform(local, m);

    /// <summary>The largest scale across the axes other than <paramref name="axis"/>.</summary>
    public float OffAxisScale(int axis) => axis switch
    {
        0 => MathF.Max(Scale.Y, Scale.Z),
        1 => MathF.Max(Scale.X, Scale.Z),
        _ => MathF.Max(Scale.X, Scale.Y),
    };
}
