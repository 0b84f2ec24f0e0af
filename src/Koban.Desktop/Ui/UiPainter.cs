using System.Numerics;
using Koban.Desktop.Rendering;
using Koban.Engine.UI;
using Raylib_cs;
using EngineColor = Koban.Engine.Color;

namespace Koban.Desktop.Ui;

/// <summary>Raylib drawing steps shared by the UI and GUI overlays, in window pixels (origin top-left, y down).</summary>
internal static class UiPainter
{
    /// <summary>
    /// Draws triangles given as fractions of <paramref name="quad"/> (x right, y up), textured from the part
    /// <paramref name="uvMin"/>..<paramref name="uvMax"/> of <paramref name="texture"/> (texture coordinates, v up
    /// from the bottom row) or plain without one.
    /// </summary>
    public static void Triangles(UiQuad quad, List<Vector2> fractions, EngineColor color, Texture2D? texture, Vector2 uvMin, Vector2 uvMax)
    {
        if (fractions.Count < 3) return;
        var c = RaylibConvert.ToRaylib(color);
        // Quads keep the batch in the mode text uses, so the texture set here is not reset by a mode change;
        // each triangle is a quad whose last corner repeats.
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i + 2 < fractions.Count; i += 3)
        {
            Vertex(quad, fractions[i], uvMin, uvMax);
            Vertex(quad, fractions[i + 1], uvMin, uvMax);
            Vertex(quad, fractions[i + 2], uvMin, uvMax);
            Vertex(quad, fractions[i + 2], uvMin, uvMax);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(UiQuad quad, Vector2 f, Vector2 uvMin, Vector2 uvMax)
    {
        var uv = uvMin + (uvMax - uvMin) * f;
        Rlgl.TexCoord2f(uv.X, uv.Y);
        var p = quad.At(f.X, f.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static readonly List<Vector2> s_whole = [new(0, 0), new(0, 1), new(1, 1), new(0, 0), new(1, 1), new(1, 0)];

    /// <summary>The whole quad in one colour.</summary>
    public static void Solid(UiQuad quad, EngineColor color) => Triangles(quad, s_whole, color, null, Vector2.Zero, Vector2.One);

    /// <summary>The whole quad textured from the texture part <paramref name="uvMin"/>..<paramref name="uvMax"/>.</summary>
    public static void Textured(UiQuad quad, EngineColor color, Texture2D texture, Vector2 uvMin, Vector2 uvMax) =>
        Triangles(quad, s_whole, color, texture, uvMin, uvMax);

    /// <summary>Text lines laid out by the engine, placed in a box whose top-left is <paramref name="topLeft"/> at <paramref name="scale"/> pixels per unit.</summary>
    public static void Lines(FontTextMeasure font, List<UiTextLine> lines, Vector2 topLeft, float fontSize, float scale, EngineColor color)
    {
        foreach (var line in lines)
            font.Text.Draw(line.Text, topLeft + line.Offset * scale, fontSize * scale, color);
    }
}
