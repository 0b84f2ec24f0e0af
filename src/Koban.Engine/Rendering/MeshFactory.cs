using System.Numerics;

namespace Koban.Engine.Rendering;

/// <summary>
/// Procedural meshes centred on the origin of their local space, with normals, texture coordinates and bounds.
/// Sizes are in local units; round shapes take a segment count around their y axis.
/// </summary>
public static partial class MeshFactory
{
    /// <summary>A box of the given full size (1 × 1 × 1 by default) with a hard edge at every face.</summary>
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>A box of the given full size along x, y and z.</summary>
    public static Mesh Box(Vector3 size)
    {
        CheckPositive(size.X, nameof(size));
        CheckPositive(size.Y, nameof(size));
        CheckPositive(size.Z, nameof(size));
        var b = new Builder("Cube");
        var h = size * 0.5f;
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var i0 = b.Add(c - du - dv, n, new Vector2(0, 0));
            var i1 = b.Add(c + du - dv, n, new Vector2(1, 0));
            var i2 = b.Add(c + du + dv, n, new Vector2(1, 1));
            var i3 = b.Add(c - du + dv, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build();
    }

    /// <summary>A flat square in the x-z plane facing +y, <paramref name="size"/> units across (10 by default), split into cells.</summary>
    public static Mesh Plane(float size = 10f, int subdivisions = 10)
    {
        CheckPositive(size, nameof(size));
        ArgumentOutOfRangeException.ThrowIfLessThan(subdivisions, 1);
        var b = new Builder("Plane");
        for (var z = 0; z <= subdivisions; z++)
        {
            for (var x = 0; x <= subdivisions; x++)
            {
                var u = (float)x / subdivisions;
                var v = (float)z / subdivisions;
                b.Add(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        }
        var row = subdivisions + 1;
        for (var z = 0; z < subdivisions; z++)
            for (var x = 0; x < subdivisions; x++)
                b.Quad(z * row + x, z * row + x + 1, (z + 1) * row + x + 1, (z + 1) * row + x);
        return b.Build();
    }

    /// <summary>A 1 × 1 square in the x-y plane facing −z (towards a camera that looks along +z), scaled by <paramref name="size"/>.</summary>
    public static Mesh Quad(float size = 1f)
    {
        CheckPositive(size, nameof(size));
        var b = new Builder("Quad");
        var h = size * 0.5f;
        var n = -Vector3.UnitZ;
        b.Quad(
            b.Add(new Vector3(-h, -h, 0), n, new Vector2(0, 0)),
            b.Add(new Vector3(h, -h, 0), n, new Vector2(1, 0)),
            b.Add(new Vector3(h, h, 0), n, new Vector2(1, 1)),
            b.Add(new Vector3(-h, h, 0), n, new Vector2(0, 1)));
        return b.Build();
    }

    private static void CheckPositive(float value, string name) => Guard.Positive(value, name, "Sizes must be positive.");

    private static void CheckSegments(int segments, int min, string name) => ArgumentOutOfRangeException.ThrowIfLessThan(segments, min, name);

    /// <summary>Collects vertices and triangles; triangles are turned so they face along their vertices' normals.</summary>
    private sealed class Builder(string name)
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uv = [];
        private readonly List<int> _indices = [];

        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uv.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (face.LengthSquared() < 1e-12f) return;
            var want = _normals[a] + _normals[b] + _normals[c];
            _indices.Add(a);
            if (Vector3.Dot(face, want) >= 0f)
            {
                _indices.Add(b);
                _indices.Add(c);
            }
            else
            {
                _indices.Add(c);
                _indices.Add(b);
            }
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh Build()
        {
            var mesh = new Mesh(name) { Vertices = [.. _positions], Normals = [.. _normals], Uv = [.. _uv] };
            mesh.SetIndices([.. _indices], 0);
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
