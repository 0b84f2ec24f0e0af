using System.Numerics;

namespace Koban.Engine.Rendering;

public static partial class MeshFactory
{
    /// <summary>A UV sphere of the given radius (0.5 by default: one unit across).</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        CheckPositive(radius, nameof(radius));
        CheckSegments(segments, 3, nameof(segments));
        CheckSegments(rings, 2, nameof(rings));
        var b = new Builder("Sphere");
        var rows = new List<int>();
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            rows.Add(Ring(b, segments, MathF.Sin(theta) * radius, MathF.Cos(theta) * radius, MathF.Cos(theta), 1f - (float)i / rings));
        }
        for (var i = 0; i < rings; i++) Band(b, segments, rows[i], rows[i + 1]);
        return b.Build();
    }

    /// <summary>
    /// A capsule along y: a cylinder with half-sphere ends, <paramref name="height"/> units from tip to tip (2 by
    /// default) and <paramref name="radius"/> wide (0.5 by default).
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int hemisphereRings = 8)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        CheckSegments(segments, 3, nameof(segments));
        CheckSegments(hemisphereRings, 1, nameof(hemisphereRings));
        var half = MathF.Max(0f, height * 0.5f - radius);
        var b = new Builder("Capsule");
        var rows = new List<int>();
        var total = height > 0 ? half * 2f + radius * 2f : 1f;
        for (var i = 0; i <= hemisphereRings * 2; i++)
        {
            // Two rows at the equator: one for each half, set apart by the straight part.
            var top = i <= hemisphereRings;
            var theta = MathF.PI * 0.5f * i / hemisphereRings;
            var y = MathF.Cos(theta) * radius + (top ? half : -half);
            rows.Add(Ring(b, segments, MathF.Sin(theta) * radius, y, MathF.Cos(theta), (y + total * 0.5f) / total));
            if (i == hemisphereRings)
                rows.Add(Ring(b, segments, radius, -half, 0f, (-half + total * 0.5f) / total));
        }
        for (var i = 0; i + 1 < rows.Count; i++) Band(b, segments, rows[i], rows[i + 1]);
        return b.Build();
    }

    /// <summary>A cylinder along y with flat caps, <paramref name="height"/> tall (2 by default) and <paramref name="radius"/> wide (0.5).</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        CheckSegments(segments, 3, nameof(segments));
        var b = new Builder("Cylinder");
        var h = height * 0.5f;
        var top = Ring(b, segments, radius, h, 0f, 1f);
        var bottom = Ring(b, segments, radius, -h, 0f, 0f);
        Band(b, segments, top, bottom);
        Cap(b, segments, radius, h, Vector3.UnitY);
        Cap(b, segments, radius, -h, -Vector3.UnitY);
        return b.Build();
    }

    /// <summary>A cone along +y: a base disc of <paramref name="radius"/> (0.5) at −height/2 and the tip at +height/2 (height 1).</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        CheckSegments(segments, 3, nameof(segments));
        var b = new Builder("Cone");
        var h = height * 0.5f;
        var slope = MathF.Atan2(radius, height);
        for (var j = 0; j < segments; j++)
        {
            // Each side triangle has its own tip vertex so the tip normal follows that side.
            var a0 = MathF.Tau * j / segments;
            var a1 = MathF.Tau * (j + 1) / segments;
            var am = (a0 + a1) * 0.5f;
            var n0 = SideNormal(a0, slope);
            var n1 = SideNormal(a1, slope);
            var i0 = b.Add(new Vector3(MathF.Sin(a0) * radius, -h, MathF.Cos(a0) * radius), n0, new Vector2((float)j / segments, 0));
            var i1 = b.Add(new Vector3(MathF.Sin(a1) * radius, -h, MathF.Cos(a1) * radius), n1, new Vector2((float)(j + 1) / segments, 0));
            var tip = b.Add(new Vector3(0, h, 0), SideNormal(am, slope), new Vector2((j + 0.5f) / segments, 1));
            b.Triangle(i0, i1, tip);
        }
        Cap(b, segments, radius, -h, -Vector3.UnitY);
        return b.Build();
    }

    private static Vector3 SideNormal(float angle, float slope) =>
        Vector3.Normalize(new Vector3(MathF.Sin(angle) * MathF.Cos(slope), MathF.Sin(slope), MathF.Cos(angle) * MathF.Cos(slope)));

    /// <summary>Adds segments + 1 vertices on a circle about y (the seam vertex repeats for the texture); returns the first index.</summary>
    private static int Ring(Builder b, int segments, float radius, float y, float normalY, float v)
    {
        var first = -1;
        var ny = normalY;
        var nr = MathF.Sqrt(MathF.Max(0f, 1f - ny * ny));
        for (var j = 0; j <= segments; j++)
        {
            var a = MathF.Tau * j / segments;
            var (s, c) = MathF.SinCos(a);
            var index = b.Add(new Vector3(s * radius, y, c * radius), new Vector3(s * nr, ny, c * nr), new Vector2((float)j / segments, v));
            if (first < 0) first = index;
        }
        return first;
    }

    private static void Band(Builder b, int segments, int upper, int lower)
    {
        for (var j = 0; j < segments; j++) b.Quad(upper + j, upper + j + 1, lower + j + 1, lower + j);
    }

    private static void Cap(Builder b, int segments, float radius, float y, Vector3 normal)
    {
        var centre = b.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var first = -1;
        for (var j = 0; j <= segments; j++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * j / segments);
            var i = b.Add(new Vector3(s * radius, y, c * radius), normal, new Vector2(0.5f + s * 0.5f, 0.5f + c * 0.5f));
            if (first < 0) first = i;
        }
        for (var j = 0; j < segments; j++) b.Triangle(centre, first + j, first + j + 1);
    }
}
