using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;

namespace Koban.Game.Assets;

/// <summary>Simple images drawn in code on a transparent square texture, ready to show as sprites (pivot at the centre).</summary>
public static class Sprites
{
    /// <summary>A filled disc.</summary>
    public static Sprite Circle(int size, Color color) => Draw("Circle", size, (p, c, r) => p.FillCircle(c, r, color));

    /// <summary>A circle outline <paramref name="thickness"/> pixels wide.</summary>
    public static Sprite Ring(int size, float thickness, Color color) => Draw("Ring", size, (p, c, r) => p.Ring(c, r, thickness, color));

    /// <summary>A plus-shaped crosshair of two strokes.</summary>
    public static Sprite Cross(int size, float thickness, Color color) => Draw("Cross", size, (p, c, r) =>
    {
        p.Line(c - new Vector2(r - thickness, 0), c + new Vector2(r - thickness, 0), thickness, color);
        p.Line(c - new Vector2(0, r - thickness), c + new Vector2(0, r - thickness), thickness, color);
    });

    /// <summary>A horizontal bar: <paramref name="background"/> with the left <paramref name="fill"/> share (0..1) in <paramref name="color"/>.</summary>
    public static Sprite Bar(int width, int height, float fill, Color color, Color background)
    {
        var t = NewTexture("Bar", width, height);
        var painter = new SpritePainter(t);
        painter.FillRect(0, 0, width, height, background);
        painter.FillRect(0, 0, width * MathEx.Clamp01(fill), height, color);
        t.Apply();
        return new Sprite(t, new PixelRect(0, 0, width, height), new Vector2(0f, 0.5f), "Bar");
    }

    /// <summary>A heart, point down.</summary>
    public static Sprite Heart(int size, Color color) => Draw("Heart", size, (p, c, r) =>
        p.Paint(q =>
        {
            // The classic implicit heart curve, scaled to the square.
            var x = (q.X - c.X) / (r * 0.85f);
            var y = (q.Y - c.Y) / (r * 0.85f) - 0.1f;
            var a = x * x + y * y - 1f;
            return a * a * a - x * x * y * y * y <= 0f;
        }, color));

    /// <summary>A five-pointed star, one point up.</summary>
    public static Sprite Star(int size, Color color) => Draw("Star", size, (p, c, r) =>
    {
        var corners = new List<Vector2>();
        for (var i = 0; i < 10; i++)
        {
            var angle = MathF.PI / 2f + i * MathF.PI / 5f;
            var radius = i % 2 == 0 ? r : r * 0.45f;
            corners.Add(c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
        }
        p.FillPolygon(corners, color);
    });

    /// <summary>An arrow pointing up (+y); rotate the image to point elsewhere.</summary>
    public static Sprite Arrow(int size, Color color) => Draw("Arrow", size, (p, c, r) =>
        p.FillPolygon(
        [
            c + new Vector2(0, r), c + new Vector2(r * 0.8f, 0), c + new Vector2(r * 0.3f, 0),
            c + new Vector2(r * 0.3f, -r), c + new Vector2(-r * 0.3f, -r), c + new Vector2(-r * 0.3f, 0),
            c + new Vector2(-r * 0.8f, 0),
        ], color));

    /// <summary>A checkerboard texture of <paramref name="cells"/> × <paramref name="cells"/> squares (repeating, point-filtered).</summary>
    public static Texture2D Checker(int size, int cells, Color a, Color b)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cells, 1);
        var t = NewTexture("Checker", size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b);
        t.Filter = TextureFilter.Point;
        t.Repeat = true;
        t.Apply();
        return t;
    }

    private static Sprite Draw(string name, int size, Action<SpritePainter, Vector2, float> paint)
    {
        var t = NewTexture(name, size, size);
        paint(new SpritePainter(t), new Vector2(size / 2f), size / 2f - 1f);
        t.Apply();
        return Sprite.FromTexture(t);
    }

    private static Texture2D NewTexture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 4);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        return new Texture2D(width, height, name);
    }
}
