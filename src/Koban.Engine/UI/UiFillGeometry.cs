using System.Numerics;

namespace Koban.Engine.UI;

/// <summary>The part of a rectangle an image fill covers, as triangles in fractions of the rectangle (x right, y up, 0..1).</summary>
public static class UiFillGeometry
{
    /// <summary>Appends the covered triangles (three points each) to <paramref name="triangles"/>.</summary>
    public static void Build(UiFillMethod method, float amount, int origin, bool clockwise, List<Vector2> triangles)
    {
        amount = Math.Clamp(float.IsNaN(amount) ? 0f : amount, 0f, 1f);
        switch (method)
        {
            case UiFillMethod.None:
                AddQuad(Vector2.Zero, Vector2.One, triangles);
                break;
            case UiFillMethod.Horizontal when amount > 0f:
                if (origin == 1) AddQuad(new Vector2(1f - amount, 0f), Vector2.One, triangles);
                else AddQuad(Vector2.Zero, new Vector2(amount, 1f), triangles);
                break;
            case UiFillMethod.Vertical when amount > 0f:
                if (origin == 1) AddQuad(new Vector2(0f, 1f - amount), Vector2.One, triangles);
                else AddQuad(Vector2.Zero, new Vector2(1f, amount), triangles);
                break;
            case UiFillMethod.Radial360 when amount > 0f:
                AddSector(origin, amount, clockwise, triangles);
                break;
        }
    }

    private static void AddQuad(Vector2 min, Vector2 max, List<Vector2> t)
    {
        t.Add(min);
        t.Add(new Vector2(min.X, max.Y));
        t.Add(max);
        t.Add(min);
        t.Add(max);
        t.Add(new Vector2(max.X, min.Y));
    }

    /// <summary>A fan from the centre along the rectangle's edge, swept from the origin direction.</summary>
    private static void AddSector(int origin, float amount, bool clockwise, List<Vector2> t)
    {
        // Standard angles (counter-clockwise from +x) of the origin directions bottom, right, top, left.
        var start = (((origin % 4) + 4) % 4) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var sweep = amount * 360f * (clockwise ? -1f : 1f);
        // The start, at most the 17 corners tried, and the end: on the stack, as fills are rebuilt every frame.
        Span<float> angles = stackalloc float[19];
        var count = 0;
        angles[count++] = start;
        // The rectangle's corners lie at 45° + k·90°; each one crossed bends the edge.
        for (var k = -8; k <= 8; k++)
        {
            var corner = 45f + k * 90f;
            var along = (corner - start) * MathF.Sign(sweep);
            if (along > 1e-4f && along < MathF.Abs(sweep) - 1e-4f) angles[count++] = corner;
        }
        // In sweep order: every corner lies past the start in the sweep's direction.
        angles[..count].Sort();
        if (sweep < 0) angles[..count].Reverse();
        angles[count++] = start + sweep;
        var centre = new Vector2(0.5f, 0.5f);
        for (var i = 0; i + 1 < count; i++)
        {
            t.Add(centre);
            t.Add(EdgePoint(angles[i]));
            t.Add(EdgePoint(angles[i + 1]));
        }
    }

    /// <summary>Where the ray from the centre at <paramref name="degrees"/> leaves the unit rectangle.</summary>
    public static Vector2 EdgePoint(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var p = d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return (p + Vector2.One) * 0.5f;
    }

    /// <summary>Area of the triangles, as a share of the rectangle.</summary>
    public static float Area(List<Vector2> triangles)
    {
        var a = 0f;
        for (var i = 0; i + 2 < triangles.Count; i += 3)
        {
            var u = triangles[i + 1] - triangles[i];
            var v = triangles[i + 2] - triangles[i];
            a += MathF.Abs(u.X * v.Y - u.Y * v.X) * 0.5f;
        }
        return a;
    }
}
