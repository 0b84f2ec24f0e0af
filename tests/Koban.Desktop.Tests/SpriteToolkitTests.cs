/*
 * Checks the sprites and textures that are generated in code by reading single pixels back. Shapes
 * lists, for each shape, pixels that must be fully painted and pixels that must be empty, and the
 * bar and the checker have tests of their own. Colours are compared through ColorComparer, because
 * the texture stores them rounded to 8 bits.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;
using Koban.Game.Assets;

namespace Koban.Desktop.Tests;

/// <summary>The sprites scenes draw in code; pixel rows run from the bottom (y = 0) up.</summary>
public class SpriteToolkitTests
{
    private static readonly Color Ink = new(1f, 0.2f, 0.1f);

    private static bool Opaque(Sprite s, int x, int y) => s.Texture.GetPixel(x, y).A > 0.99f;

    /// <summary>
    /// Exactly zero, while Opaque accepts anything above 0.99: a half-covered edge pixel satisfies
    /// neither, so the listed points must lie well away from the outline.
    /// </summary>
    private static bool Clear(Sprite s, int x, int y) => s.Texture.GetPixel(x, y).A == 0f;

    /// <summary>
    /// The points are chosen to tell orientation as well as shape: an arrow drawn upside down would
    /// miss its stem or its tip, and a filled circle would fail the ring's clear centre.
    /// </summary>
    public static TheoryData<string, (int X, int Y)[], (int X, int Y)[]> Shapes => new()
    {
        // Name, pixels fully painted, pixels left clear (32 × 32, centre at 16, 16).
        { "circle", [(16, 16), (16, 4), (4, 16)], [(0, 0), (31, 31), (2, 29)] },
        { "ring", [(29, 16), (16, 29), (3, 16)], [(16, 16), (20, 16), (0, 0)] },
        { "cross", [(16, 16), (24, 16), (16, 8)], [(24, 24), (8, 8), (0, 0)] },
        // Pointing up: the tip is at the top, the stem at the bottom.
        { "arrow", [(16, 28), (16, 3)], [(4, 20), (6, 5), (16, 31)] },
        // One point up: below the centre the middle is a notch between two points.
        { "star", [(16, 16), (16, 27)], [(16, 3), (0, 31)] },
        // Point down: the lobes are at the top, the bottom row is narrow.
        { "heart", [(16, 14), (22, 28), (10, 28)], [(22, 5), (10, 5)] },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_painted_where_they_belong_on_a_clear_square(string shape, (int X, int Y)[] painted, (int X, int Y)[] clear)
    {
        // The last arm catches every other name, so a new entry in Shapes without an arm of its
        // own would be tested against a heart.
        var sprite = shape switch
        {
            "circle" => Sprites.Circle(32, Ink),
            "ring" => Sprites.Ring(32, 3f, Ink),
            "cross" => Sprites.Cross(32, 4f, Ink),
            "arrow" => Sprites.Arrow(32, Ink),
            "star" => Sprites.Star(32, Ink),
            _ => Sprites.Heart(32, Ink),
        };
        Assert.Equal((32, 32), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Vector2(0.5f), sprite.Pivot);
        Assert.Equal(new PixelRect(0, 0, 32, 32), sprite.Rect);
        foreach (var (x, y) in painted)
        {
            Assert.True(Opaque(sprite, x, y), $"{shape}: ({x}, {y}) is {sprite.Texture.GetPixel(x, y)}");
            Assert.Equal(Ink with { A = 1f }, sprite.Texture.GetPixel(x, y), ColorComparer.Instance);
        }
        foreach (var (x, y) in clear) Assert.True(Clear(sprite, x, y), $"{shape}: ({x}, {y}) is {sprite.Texture.GetPixel(x, y)}");
        // Edges are smoothed, not stepped.
        var texels = Enumerable.Range(0, 32 * 32).Select(i => sprite.Texture.GetPixel(i % 32, i / 32).A);
        // One alpha strictly between the limits is enough. A hard-edged shape has only 0 and 1 and
        // fails.
        Assert.Contains(texels, a => a is > 0.05f and < 0.95f);
    }

    /// <summary>
    /// The share is limited to 0 … 1 before it becomes columns: 0.25 of 40 gives 10, 1.5 fills all
    /// 40 and -1 fills none.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 10)]
    [InlineData(1.5f, 40)]
    [InlineData(-1f, 0)]
    public void A_bar_fills_its_left_share_over_the_background(float fill, int filledColumns)
    {
        var background = new Color(0.1f, 0.1f, 0.1f);
        var bar = Sprites.Bar(40, 8, fill, Ink, background);
        // The pivot sits at the middle of the left edge, so the bar's left end stays at the
        // object's position.
        Assert.Equal(new Vector2(0f, 0.5f), bar.Pivot);
        for (var x = 0; x < 40; x++)
        {
            var expected = x < filledColumns ? Ink : background;
            // Reads one row, y = 4 of 8, in every column, so the border between fill and
            // background must fall on the exact column.
            Assert.Equal(expected, bar.Texture.GetPixel(x, 4), ColorComparer.Instance);
        }
    }

    [Fact]
    public void A_checker_alternates_cells_and_repeats_point_filtered()
    {
        var a = new Color(1f, 1f, 1f);
        var b = new Color(0.5f, 0.2f, 0.7f);
        // The 2 is the number of cells along a side, so each cell is 4 pixels wide. Pixel (3, 7)
        // lies in cell (0, 1), an odd sum, and shows b; (7, 7) lies in cell (1, 1), an even sum,
        // and shows a.
        var t = Sprites.Checker(8, 2, a, b);
        Assert.Equal(a, t.GetPixel(0, 0), ColorComparer.Instance);
        Assert.Equal(b, t.GetPixel(4, 0), ColorComparer.Instance);
        Assert.Equal(b, t.GetPixel(3, 7), ColorComparer.Instance);
        Assert.Equal(a, t.GetPixel(7, 7), ColorComparer.Instance);
        Assert.True(t.Repeat);
        Assert.Equal(TextureFilter.Point, t.Filter);
        // Zero cells must be refused with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprites.Checker(8, 0, a, b));
    }

    /// <summary>Colours equal to one 8-bit step, as the texture stores them.</summary>
    private sealed class ColorComparer : IEqualityComparer<Color>
    {
        public static readonly ColorComparer Instance = new();

        /// <summary>
        /// A channel of 0.1 is 25.5 steps of 255 and is stored as 25 or 26, about 0.002 off, which
        /// is within the 1/255 allowed here.
        /// </summary>
        public bool Equals(Color x, Color y) =>
            Math.Abs(x.R - y.R) <= 1f / 255f && Math.Abs(x.G - y.G) <= 1f / 255f && Math.Abs(x.B - y.B) <= 1f / 255f && Math.Abs(x.A - y.A) <= 1f / 255f;

        /// <summary>
        /// Colours that differ slightly can be equal here, and equal values must share a hash code,
        /// so one constant serves for all.
        /// </summary>
        public int GetHashCode(Color obj) => 0;
    }
}
