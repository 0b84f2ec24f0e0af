/*
 * Checks the catch game's screens by looking at pixels in screenshots taken in a real window. The
 * CatchScreenshots fixture runs the screens once, and xUnit shares that one instance among the
 * tests here, so they only read its shots. Each test first skips when WindowRun gives a reason to,
 * because the fixture is then empty and looking up a shot would throw. Places to inspect are found
 * by projecting world points or UI elements to pixels with the shot's PixelOf and PixelOfUi, and
 * HasPixel then searches a small square around them.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Game;
using Koban.Game.Assets;
using Koban.Game.Scenes;
using Xunit.Abstractions;

namespace Koban.Desktop.Tests.Catch;

[Collection(WindowTestCollection.Name)]
public sealed class CatchPictureTests(CatchScreenshots shots, ITestOutputHelper output) : IClassFixture<CatchScreenshots>
{
    [SkippableFact]
    public void Every_screen_runs_in_the_window_and_draws_a_varied_picture()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        foreach (var scene in CatchScreenshots.Screens)
        {
            var shot = shots[scene];
            Assert.Equal(0, shot.Exit);
            // Single also fails when a second scene is loaded, and the name shows that the game
            // was still on the requested screen when the run ended.
            Assert.Equal(scene, shot.World.Scenes.Loaded.Single().Name);
            var colours = new HashSet<(byte, byte, byte)>();
            // Sampling every ninth pixel each way takes 143 by 80 points from a 1280 by 720
            // picture, enough to tell a drawn scene from a blank or flat one.
            for (var y = 0; y < shot.Image.Height; y += 9)
                for (var x = 0; x < shot.Image.Width; x += 9)
                {
                    var p = shot.Image[x, y];
                    colours.Add((p.R, p.G, p.B));
                }
            Assert.True(colours.Count > 40, $"{scene}: nearly uniform ({colours.Count} colours).");
        }
    }

    [SkippableFact]
    public void The_game_shows_the_tray_on_its_line_the_gates_and_the_score_corners()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var shot = shots["MainScene"];
        var paddle = shot.World.FindObjectsTagged("Paddle").Single().Transform.Position;

        // The tray's front rim, red, a little in front of the paddle's centre.
        var (px, py) = shot.PixelOf(paddle + new Vector3(0f, -0.1f, -0.6f));
        Assert.True(HasPixel(shot.Image, px, py, 6, p => p.R > 150 && p.G < 110 && p.B < 110), $"no red rim around ({px}, {py})");
        Assert.True(px < shot.Image.Width / 2, "the tray waits on the left");
        // The far gate's left post, red, in the upper half of the picture.
        var (gx, gy) = shot.PixelOf(new Vector3(-8.8f, 2f, MainScene.GateZ));
        Assert.InRange(gy, 0, shot.Image.Height / 2);
        Assert.True(HasPixel(shot.Image, gx, gy, 5, p => p.R > 150 && p.G < 110), $"no gate post around ({gx}, {gy})");
        // Score and best score: gold digits on dark panels in the two top corners.
        foreach (var label in new[] { "Score Text", "High Score Text" })
        {
            var (lx, ly) = shots["MainScene"].PixelOfUi(label);
            Assert.True(lx < 400 || lx > shot.Image.Width - 400, label);
            Assert.True(HasPixel(shot.Image, lx, ly, 20, p => p.R > 180 && p.G > 130 && p.B < 100), $"no gold digit in {label}");
        }
    }

    [SkippableFact]
    public void Every_kind_stands_out_at_the_far_gate_where_it_appears()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var empty = shots["FarItemsNone"].Image;
        var kinds = new List<string>();
        foreach (var name in CatchScreenshots.FarItemShots[..^1])
        {
            var shot = shots[name];
            // Half the distance in pixels between neighbours at the gate's depth. It bounds the
            // columns searched for each item, so that one item's pixels are not counted for the
            // next: with neighbours 200 pixels apart, the search covers 98 to each side.
            var halfGap = (shot.PixelOf(new Vector3(CatchScreenshots.FarItemSpacing, MainScene.PaddleY, MainScene.GateZ)).X
                           - shot.PixelOf(new Vector3(0f, MainScene.PaddleY, MainScene.GateZ)).X) / 2;
            foreach (var look in shot.World.FindAll<FarItemLook>())
            {
                var item = look.SceneObject.Name;
                kinds.Add(item);
                var (cx, cy) = shot.PixelOf(look.halo!.Position);
                // What the item adds to the picture: pixels that differ from the same view without it.
                int changed = 0, top = int.MaxValue, bottom = int.MinValue, left = int.MaxValue, right = int.MinValue;
                for (var y = Math.Max(0, cy - 60); y <= Math.Min(empty.Height - 1, cy + 60); y++)
                    for (var x = cx - halfGap + 2; x <= cx + halfGap - 2; x++)
                    {
                        var (a, b) = (shot.Image[x, y], empty[x, y]);
                        // The three channel differences are summed: 20 in each makes 60 and
                        // counts, while 59 in all is ignored.
                        if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 60) continue;
                        changed++;
                        (top, bottom, left, right) = (Math.Min(top, y), Math.Max(bottom, y), Math.Min(left, x), Math.Max(right, x));
                    }
                output.WriteLine($"{item} at the gate: {changed} pixels, {right - left + 1} × {bottom - top + 1}");
                // At first sight a far coin was some 12 × 8 pixels; every kind now covers a good patch of the lane.
                Assert.True(changed >= 600, $"{item}: only {changed} pixels drawn at the gate");
                // The bounds are inclusive, so these limits mean at least 29 by 25 pixels. They
                // hold real values here, since the check above has already failed if nothing
                // changed.
                Assert.True(right - left >= 28 && bottom - top >= 24, $"{item}: drawn {right - left + 1} × {bottom - top + 1} pixels at the gate");
            }
        }
        // Sorting both sides makes the order of the shots irrelevant, while a missing or doubled
        // kind still fails.
        Assert.Equal(Enum.GetNames<ItemKind>().Order(), kinds.Order());
    }

    [SkippableFact]
    public void The_title_shows_its_gold_title_the_seven_kinds_and_the_buttons()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var shot = shots["StartScene"];
        AssertTitleIn(shot, Palette.Gold);
        foreach (var kind in Enum.GetValues<ItemKind>()) AssertModelDrawn(shot, kind);
        var (bx, by) = shot.PixelOfUi("Start Button");
        // Selected first: red turned towards gold.
        Assert.True(HasPixel(shot.Image, bx, by - 25, 4, p => p.R > 180 && p.G > 70 && p.B < 90), "no selected start button");
    }

    [SkippableFact]
    public void Game_over_shows_its_red_title_and_the_description_its_seven_rows()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        AssertTitleIn(shots["GameOverScene"], Palette.Red);

        var description = shots["Description"];
        foreach (var kind in Enum.GetValues<ItemKind>())
        {
            // Each model stands on the row of its name.
            var (_, my) = AssertModelDrawn(description, kind);
            var (_, ny) = description.PixelOfUi(kind + " Name");
            Assert.InRange(my, ny - 25, ny + 25);
        }
    }

    private static void AssertTitleIn(CatchScreenshots.Shot shot, Color color)
    {
        var (x, y) = shot.PixelOfUi("Title");
        Assert.True(HasPixel(shot.Image, x, y, 60, p => IsNear(p, color, 0.15f)), $"no title in {color} around ({x}, {y})");
    }

    /// <summary>Something other than the backdrop is drawn where the model of <paramref name="kind"/> stands.</summary>
    private static (int X, int Y) AssertModelDrawn(CatchScreenshots.Shot shot, ItemKind kind)
    {
        var (x, y) = shot.PixelOf(shot.Find(kind + " Model").Transform.Position);
        // A tolerance of 0.08 allows up to 20 steps of 255 per channel, so a single channel 21 or
        // more off the backdrop counts as drawn.
        Assert.True(HasPixel(shot.Image, x, y, 10, p => !IsNear(p, CatchBackdrop, 0.08f)), $"{kind} not drawn around ({x}, {y})");
        // This is where the model's position projects to, not the pixel that matched; the
        // description test compares its row with that of the name.
        return (x, y);
    }

    /// <summary>
    /// If this drifted from what the scenes draw behind the models, bare background would pass as a
    /// drawn model.
    /// </summary>
    private static readonly Color CatchBackdrop = Color.FromHex("#1B2236");

    /// <summary>
    /// Bytes are scaled to the 0 to 1 range of Color; all three channels must be within the
    /// tolerance, and alpha is not compared.
    /// </summary>
    private static bool IsNear((byte R, byte G, byte B, byte A) p, Color c, float tolerance) =>
        MathF.Abs(p.R / 255f - c.R) < tolerance && MathF.Abs(p.G / 255f - c.G) < tolerance && MathF.Abs(p.B / 255f - c.B) < tolerance;

    /// <summary>
    /// Searches a square of 2 × radius + 1 pixels a side, so radius 6 covers 13 by 13, and stops at
    /// the first match. Clamping keeps the indexes inside the picture near an edge; a centre
    /// further outside than the radius leaves nothing to search and gives false.
    /// </summary>
    private static bool HasPixel(PngImage image, int cx, int cy, int radius, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        for (var y = Math.Max(0, cy - radius); y <= Math.Min(image.Height - 1, cy + radius); y++)
            for (var x = Math.Max(0, cx - radius); x <= Math.Min(image.Width - 1, cx + radius); x++)
                if (match(image[x, y])) return true;
        return false;
    }
}
