/*
 * Builds the HUD's images pixel by pixel at run time instead of loading picture files. The icons,
 * figures and marker pass a paint callback to Draw, which owns the texture, clears it, runs the
 * callback and wraps the result in a centred sprite; Vignette fills its own texture, as its alpha
 * is computed for each pixel. Every call makes a new texture and sprite, so callers should keep
 * the result rather than ask again each frame. Coordinates are in pixels with y growing upwards.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;

namespace Koban.Game.Assets;

/// <summary>The shooter HUD's images, drawn in code in white (tinted by the images that show them): weapon icons, stance figures, the vignette, compass markers.</summary>
public static class HudSprites
{
    /// <summary>A weapon's side view pointing right; each of the arsenal's weapons has its own outline, others a plain pistol.</summary>
    public static Sprite WeaponIcon(string weaponName) => Draw("Icon " + weaponName, 96, 48, p =>
    {
        var white = Color.White;
        // The match is exact and case-sensitive, so "rifle", an unknown name or null gets the
        // pistol of the default case.
        switch (weaponName)
        {
            case "Rifle":
                p.FillRect(6, 22, 70, 10, white);
                p.FillRect(76, 25, 18, 4, white);
                p.FillRect(6, 18, 14, 14, white);
                p.FillPolygon([new(36, 22), new(46, 22), new(42, 6), new(34, 6)], white);
                p.FillPolygon([new(54, 22), new(62, 22), new(64, 10), new(58, 10)], white);
                break;
            case "Scattergun":
                p.FillRect(10, 24, 78, 9, white);
                p.FillRect(10, 18, 60, 5, white);
                p.FillPolygon([new(2, 16), new(22, 22), new(22, 33), new(2, 30)], white);
                p.FillRect(50, 14, 16, 6, white);
                break;
            case "Launcher":
                p.FillRect(8, 20, 78, 18, white);
                p.FillRect(86, 17, 8, 24, white);
                p.FillPolygon([new(30, 20), new(40, 20), new(36, 4), new(28, 4)], white);
                p.FillCircle(new Vector2(60, 29), 5f, new Color(1f, 1f, 1f, 0f));
                break;
            default:
                p.FillRect(18, 24, 54, 12, white);
                p.FillRect(72, 27, 14, 6, white);
                p.FillPolygon([new(20, 24), new(34, 24), new(30, 6), new(18, 6)], white);
                p.FillCircle(new Vector2(56, 30), 3f, new Color(1f, 1f, 1f, 0.4f));
                break;
        }
    });

    /// <summary>A figure standing upright.</summary>
    public static Sprite Standing() => Draw("Standing", 64, 64, p =>
    {
        p.FillCircle(new Vector2(32, 54), 7f, Color.White);
        p.Line(new Vector2(32, 44), new Vector2(32, 24), 9f, Color.White);
        p.Line(new Vector2(32, 42), new Vector2(20, 30), 5f, Color.White);
        p.Line(new Vector2(32, 42), new Vector2(44, 30), 5f, Color.White);
        p.Line(new Vector2(30, 24), new Vector2(24, 4), 6f, Color.White);
        p.Line(new Vector2(34, 24), new Vector2(40, 4), 6f, Color.White);
    });

    /// <summary>A figure crouching, knees bent.</summary>
    public static Sprite Crouching() => Draw("Crouching", 64, 64, p =>
    {
        // Drawn on the same 64 by 64 canvas as the standing figure, so swapping the two keeps the
        // scale: the head's top is at 47 here against 61 there.
        p.FillCircle(new Vector2(36, 40), 7f, Color.White);
        p.Line(new Vector2(34, 31), new Vector2(28, 16), 9f, Color.White);
        p.Line(new Vector2(33, 28), new Vector2(46, 22), 5f, Color.White);
        p.Line(new Vector2(28, 16), new Vector2(42, 12), 6f, Color.White);
        p.Line(new Vector2(42, 12), new Vector2(38, 3), 6f, Color.White);
        p.Line(new Vector2(27, 15), new Vector2(20, 4), 6f, Color.White);
    });

    /// <summary>Transparent in the middle, <paramref name="color"/> towards the edges and corners.</summary>
    public static Sprite Vignette(int size, Color color)
    {
        var t = new Texture2D(size, size, "Vignette");
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance from the centre in half-widths: 0 in the middle, 1 halfway along an
                // edge, about 1.41 in a corner. The size must be at least 2, since at 1 this
                // divides zero by zero.
                var d = Vector2.Distance(new Vector2(x, y), new Vector2(c)) / c;
                // Clear up to 0.45 and full from 1.2, so only the corners reach full strength.
                // Mid-edge gives 0.55 / 0.75 = 0.73, which the smoothing below turns into about
                // 0.82 of the colour's alpha.
                var a = MathEx.Clamp01((d - 0.45f) / 0.75f);
                t.SetPixel(x, y, color with { A = color.A * a * a * (3f - 2f * a) });
            }
        t.Apply();
        return new Sprite(t, new PixelRect(0, 0, size, size), new Vector2(0.5f), "Vignette");
    }

    /// <summary>A downward-pointing enemy marker: a diamond over a short stem.</summary>
    public static Sprite EnemyMarker() => Draw("Enemy Marker", 32, 32, p =>
        p.FillPolygon([new(16, 2), new(28, 18), new(16, 30), new(4, 18)], Color.White));

    private static Sprite Draw(string name, int width, int height, Action<SpritePainter> paint)
    {
        var t = new Texture2D(width, height, name);
        var painter = new SpritePainter(t);
        // Empty pixels are white with zero alpha, not black, so filtering across a shape's edge
        // brings in no dark fringe when the image is tinted.
        painter.Clear(new Color(1f, 1f, 1f, 0f));
        paint(painter);
        t.Apply();
        return new Sprite(t, new PixelRect(0, 0, width, height), new Vector2(0.5f), name);
    }
}
