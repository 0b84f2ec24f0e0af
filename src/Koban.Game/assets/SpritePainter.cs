using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;

namespace Koban.Game.Assets;

/// <summary>
/// Paints shapes into a texture with smooth (4 × 4 supersampled) edges, blending over what is there. Coordinates
/// are in pixels from the texture's bottom-left corner, y up. Call <see cref="Texture2D.Apply"/> when done.
/// </summary>
public sealed class SpritePainter(Texture2D texture)
{
    private const int Samples = 4;

    public Texture2D Texture { get; } = texture ?? throw new ArgumentNullException(nameof(texture));

    /// <summary>Paints every pixel whose area <paramref name="inside"/> covers (tested at 16 points per pixel).</summary>
    public void Paint(Func<Vector2, bool> inside, Color color)
    {
        ArgumentNullException.ThrowIfNull(inside);
        for (var y = 0; y < Texture.Height; y++)
        {
            for (var x = 0; x < Texture.Width; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                        if (inside(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples))) hits++;
                if (hits == 0) continue;
                Blend(x, y, color, (float)hits / (Samples * Samples));
            }
        }
    }

    public void Clear(Color color) => Texture.Fill(color);

    public void FillCircle(Vector2 centre, float radius, Color color) => Paint(p => Vector2.DistanceSquared(p, centre) <= radius * radius, color);

    /// <summary>A circle outline <paramref name="thickness"/> pixels wide, inside <paramref name="radius"/>.</summary>
    public void Ring(Vector2 centre, float radius, float thickness, Color color) =>
        Paint(p => Vector2.Distance(p, centre) is var d && d <= radius && d >= radius - thickness, color);

    public void FillRect(float x, float y, float width, float height, Color color) =>
        Paint(p => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height, color);

    /// <summary>A straight stroke with round ends from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Paint(p => DistanceToSegment(p, a, b) <= thickness * 0.5f, color);

    /// <summary>A filled polygon (even-odd rule), corners in order.</summary>
    public void FillPolygon(IReadOnlyList<Vector2> corners, Color color)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Count < 3) throw new ArgumentException("A polygon needs at least three corners.", nameof(corners));
        Paint(p => InsidePolygon(p, corners), color);
    }

    private void Blend(int x, int y, Color color, float coverage)
    {
        var under = Texture.GetPixel(x, y);
        var a = color.A * coverage;
        var outA = a + under.A * (1f - a);
        if (outA <= 0f) return;
        var r = (color.R * a + under.R * under.A * (1f - a)) / outA;
        var g = (color.G * a + under.G * under.A * (1f - a)) / outA;
        var b = (color.B * a + under.B * under.A * (1f - a)) / outA;
        Texture.SetPixel(x, y, new Color(r, g, b, outA));
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool InsidePolygon(Vector2 p, IReadOnlyList<Vector2> c)
    {
        var inside = false;
        for (int i = 0, j = c.Count - 1; i < c.Count; j = i++)
        {
            if ((c[i].Y > p.Y) != (c[j].Y > p.Y) && p.X < (c[j].X - c[i].X) * (p.Y - c[i].Y) / (c[j].Y - c[i].Y) + c[i].X) inside = !inside;
        }
        return inside;
    }
}
