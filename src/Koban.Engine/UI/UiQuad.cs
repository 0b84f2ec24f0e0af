using System.Numerics;

namespace Koban.Engine.UI;

/// <summary>Four corners of a UI rectangle: bottom-left, top-left, top-right, bottom-right (in the rectangle's own sense).</summary>
public readonly record struct UiQuad(Vector3 BottomLeft, Vector3 TopLeft, Vector3 TopRight, Vector3 BottomRight)
{
    /// <summary>
    /// The point at fractions (<paramref name="u"/> right, <paramref name="v"/> up) of the rectangle; exact for the
    /// parallelograms that scale, rotation and translation make.
    /// </summary>
    public Vector3 At(float u, float v) => BottomLeft + (BottomRight - BottomLeft) * u + (TopLeft - BottomLeft) * v;

    /// <summary>The sub-rectangle between fractions <paramref name="min"/> and <paramref name="max"/>.</summary>
    public UiQuad Sub(Vector2 min, Vector2 max) => new(At(min.X, min.Y), At(min.X, max.Y), At(max.X, max.Y), At(max.X, min.Y));

    internal UiQuad FlipY(float height)
    {
        static Vector3 F(Vector3 p, float h) => new(p.X, h - p.Y, p.Z);
        return new UiQuad(F(BottomLeft, height), F(TopLeft, height), F(TopRight, height), F(BottomRight, height));
    }

    /// <summary>Axis-aligned bounds of the corners in x and y.</summary>
    public RectF Bounds()
    {
        var min = Vector2.Min(Vector2.Min(Xy(BottomLeft), Xy(TopLeft)), Vector2.Min(Xy(TopRight), Xy(BottomRight)));
        var max = Vector2.Max(Vector2.Max(Xy(BottomLeft), Xy(TopLeft)), Vector2.Max(Xy(TopRight), Xy(BottomRight)));
        return RectF.FromMinMax(min, max);
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
