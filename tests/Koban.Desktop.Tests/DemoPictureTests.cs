/*
 * Checks the rendered demo by reading pixels from two screenshots, one with shadows and one
 * without. The injected DemoScreenshots has run both scenes before a test starts, so the tests
 * only read shared results and can run in any order. Most of them project a world point through
 * the scene's camera with PixelOf and judge the colour found there. Colour limits are loose
 * inequalities between channels, so lighting may shift a shade without failing a test.
 */
using System.Numerics;
using Koban.Game.Assets;
using Koban.Game.Scenes;

namespace Koban.Desktop.Tests;

[Collection(WindowTestCollection.Name)]
public sealed class DemoPictureTests(DemoScreenshots shots)
{
    [SkippableFact]
    public void The_demo_runs_its_frames_and_writes_its_screenshots()
    {
        // The skip has to come before any use of the shots: under the same condition
        // DemoScreenshots returns early from its constructor and leaves both shots null.
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        Assert.Equal(0, shots.Shadows.Exit);
        Assert.Equal(0, shots.NoShadows.Exit);
        Assert.Equal(DemoScreenshots.Frames, shots.Shadows.FramesDrawn);
        // The shadow run asked for frame 20 twice, by an absolute and by a relative path. Image
        // was loaded from the absolute one, so this is the only check on the relative one.
        Assert.True(File.Exists(shots.RelativePath), $"The screenshot asked for by a relative path is not at {shots.RelativePath}.");
        Assert.Equal((1280, 720), (shots.Shadows.Image.Width, shots.Shadows.Image.Height));
    }

    [SkippableFact]
    public void The_picture_shows_the_scene_the_right_way_round()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var shot = shots.Shadows;
        var image = shot.Image;
        // Sampling every 7th pixel of 1280 × 720 gives 183 × 103 = 18,849 samples, enough to tell
        // a shaded scene from a blank or flat one without reading the whole picture.
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < image.Height; y += 7)
            for (var x = 0; x < image.Width; x += 7)
            {
                var p = image[x, y];
                colours.Add((p.R, p.G, p.B));
            }
        Assert.True(colours.Count > 200, $"The picture is nearly uniform ({colours.Count} colours).");

        // Sky at the top middle, above the checker board that stands at the back of the ground.
        var board = shot.Find(RenderDemoScene.CheckerBoardName).Transform;
        // Half the board's height above its centre is its top edge. Rows count down from the top,
        // so the range 40 to 360 puts that edge in the upper half and leaves at least 40 rows of
        // sky, of which the middle one is sampled.
        var (_, boardTop) = shot.PixelOf(board.Position + new Vector3(0f, board.LocalScale.Y * 0.5f, 0f));
        Assert.InRange(boardTop, 40, image.Height / 2);
        AssertClose(Palette.Sky, image[image.Width / 2, boardTop / 2], 0.08f);
        // The board is upright: purple squares on it, the ground's green below it.
        var (cx, cy) = shot.PixelOf(board.Position);
        // The centre may fall on a square of either colour or on an edge between two, so a
        // neighbourhood is searched instead of one pixel.
        Assert.True(HasPixel(image, cx, cy, 12, static p => p.B > 150 && p.R > 100 && p.G < p.R * 0.8), $"No checker purple around ({cx}, {cy}).");
        var ground = image[image.Width / 2, image.Height - 20];
        Assert.True(ground.G > ground.B && ground.G > 100, $"Expected lit ground at the bottom middle, found {ground}.");

        // The red box stands at −x, so on the left; the blue sphere at +x, on the right (+x is screen right, +y up).
        var (rx, ry) = shot.PixelOf(shot.Find(RenderDemoScene.RedBoxName).Transform.Position + new Vector3(0, 0, -1.2f));
        var red = image[rx, ry];
        Assert.True(rx < image.Width / 2, $"The red box is drawn at x = {rx}, not on the left.");
        Assert.True(red.R > 150 && red.R > red.G * 2 && red.R > red.B * 2, $"Expected red at ({rx}, {ry}), found {red}.");
        var (bx, by) = shot.PixelOf(shot.Find("Blue Sphere").Transform.Position + new Vector3(0, 0, -1f));
        var blue = image[bx, by];
        Assert.True(bx > image.Width / 2, $"The blue sphere is drawn at x = {bx}, not on the right.");
        Assert.True(blue.B > 150 && blue.B > blue.R * 2, $"Expected blue at ({bx}, {by}), found {blue}.");
    }

    [SkippableFact]
    public void See_through_panes_blend_back_to_front()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var shot = shots.Shadows;
        var far = shot.Find(RenderDemoScene.FarPaneName).Transform.Position;
        // Straight behind the near (green) pane: drawn after the far (red) one, green wins the blend.
        var (ox, oy) = shot.PixelOf(far);
        // Drawn in the wrong order, the red pane would be blended last and pull R up towards or
        // past G, which the margin of 20 catches.
        var both = shot.Image[ox, oy];
        Assert.True(both.G > both.R + 20, $"Where the panes overlap ({ox}, {oy}) the near green pane should show over the red one, found {both}.");
        // The far pane alone: red over the ground, which shows through.
        var (fx, fy) = shot.PixelOf(far + new Vector3(0.6f, -0.6f, 0f));
        // The offset moves right and down from the far pane's centre, to a part the green pane
        // does not cover. The lower limit on G proves that the ground still contributes.
        var red = shot.Image[fx, fy];
        Assert.True(red.R > red.G + 40 && red.G > 85, $"The red pane alone at ({fx}, {fy}) should tint the ground red, found {red}.");
    }

    [SkippableFact]
    public void The_overlay_camera_draws_its_layer_over_the_scene()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var shot = shots.Shadows;
        // The marker stands behind the red box: only the depth-only overlay camera can show it.
        var (mx, my) = shot.PixelOf(shot.Find(RenderDemoScene.OverlayMarkerName).Transform.Position);
        var marker = shot.Image[mx, my];
        Assert.True(marker.R > 150 && marker.B > 80 && marker.G < marker.R * 0.75 && marker.B > marker.G, $"Expected the pink marker at ({mx}, {my}), found {marker}.");
    }

    [SkippableFact]
    public void The_greeting_is_drawn_in_the_top_left_corner()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var image = shots.Shadows.Image;
        var white = 0;
        for (var y = 20; y < 70; y++)
            for (var x = 20; x < 360; x++)
                if (image[x, y] is { R: > 230, G: > 230, B: > 230 }) white++;
        // The box holds 340 × 50 = 17,000 pixels, so under 2% of them must be near white. That
        // allows for thin glyphs and softened edges.
        Assert.True(white > 300, $"Only {white} text pixels in the greeting's box.");
    }

    [SkippableFact]
    public void Shadows_darken_the_ground_under_the_slab_and_nothing_else()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var slab = shots.Shadows.Find(RenderDemoScene.ShadowSlabName).Transform.Position;
        // The slab's centre is followed along the sun's direction down to y = 0. The same pixel is
        // then read in both pictures, so the ground's own colour cancels out; this relies on both
        // scenes sharing one camera view.
        var (sx, sy) = shots.Shadows.PixelOf(shots.Shadows.GroundShadowOf(slab));
        var shadowed = shots.Shadows.Image.Brightness(sx, sy);
        var unshadowed = shots.NoShadows.Image.Brightness(sx, sy);
        Assert.True(shadowed < unshadowed * 0.75, $"Ground at ({sx}, {sy}): {shadowed:0} with shadows, {unshadowed:0} without.");
        // Open ground far from every caster (the sun throws shadows towards +x and +z) looks the same either way.
        var (ox, oy) = shots.Shadows.PixelOf(new Vector3(-5f, 0f, -4f));
        var a = shots.Shadows.Image.Brightness(ox, oy);
        var b = shots.NoShadows.Image.Brightness(ox, oy);
        // With an unshadowed brightness of 120, open ground may differ by less than 6, while the
        // ground under the slab must fall below 90.
        Assert.True(Math.Abs(a - b) < 0.05 * b, $"Open ground at ({ox}, {oy}): {a:0} with shadows, {b:0} without.");
    }

    /// <summary>
    /// Searches a square of 2r + 1 pixels a side, 25 × 25 for r = 12. Coordinates are not clamped,
    /// so the centre must lie at least r pixels inside the picture.
    /// </summary>
    private static bool HasPixel(PngImage image, int x, int y, int r, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        for (var yy = y - r; yy <= y + r; yy++)
            for (var xx = x - r; xx <= x + r; xx++)
                if (test(image[xx, yy])) return true;
        return false;
    }

    /// <summary>
    /// Expected channels run from 0 to 1 and the picture's from 0 to 255, hence the division. A
    /// tolerance of 0.08 allows about 20 steps of 255 per channel; alpha is not compared.
    /// </summary>
    private static void AssertClose(Engine.Color expected, (byte R, byte G, byte B, byte A) actual, float tolerance)
    {
        var ok = Math.Abs(expected.R - actual.R / 255f) <= tolerance && Math.Abs(expected.G - actual.G / 255f) <= tolerance && Math.Abs(expected.B - actual.B / 255f) <= tolerance;
        Assert.True(ok, $"Expected about {expected}, found {actual}.");
    }
}
