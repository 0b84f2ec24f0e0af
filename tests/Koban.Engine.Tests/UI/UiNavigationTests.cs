/*
 * Checks how the selection moves between controls by axis input, and what submit does to the
 * selected one. A typical test places buttons with UiKit, sets Selected, sets an axis, steps the
 * host once and reads the selected name. An axis keeps its value until it is set again, so tests
 * that press twice set it to 0 and run a frame in between. Positions are in root units with y up,
 * and -1 on the vertical axis means down.
 */
using System.Numerics;
using Koban.Engine.UI;

namespace Koban.Engine.Tests.UI;

public class UiNavigationTests
{
    /// <summary>A 2×2 grid of buttons: top row a, b; bottom row c, d.</summary>
    private static UiButton[] Grid(UiKit kit)
    {
        var a = kit.Button("a", kit.Root, 100, 300);
        var b = kit.Button("b", kit.Root, 300, 300);
        var c = kit.Button("c", kit.Root, 100, 200);
        var d = kit.Button("d", kit.Root, 300, 200);
        // Tests index this array, so the order matters: 0 and 1 are the top row, 2 and 3 the
        // bottom row.
        return [a, b, c, d];
    }

    /// <summary>
    /// The last two cases have no control in the pressed direction: the selection stays where it is
    /// and does not wrap around.
    /// </summary>
    [Theory]
    [InlineData("a", "Vertical", -1f, "c")]
    [InlineData("a", "Horizontal", 1f, "b")]
    [InlineData("d", "Vertical", 1f, "b")]
    [InlineData("d", "Horizontal", -1f, "c")]
    [InlineData("a", "Vertical", 1f, "a")]
    [InlineData("b", "Horizontal", 1f, "b")]
    public void Navigation_goes_to_the_nearest_control_in_the_pressed_direction(string from, string axis, float value, string to)
    {
        using var kit = new UiKit();
        var grid = Grid(kit);
        kit.World.Ui.Selected = grid.Single(b => b.Name == from).SceneObject;
        kit.Host.Input.SetAxis(axis, value);
        kit.Host.Step();
        Assert.Equal(to, kit.World.Ui.Selected?.Name);
    }

    /// <summary>
    /// Small layouts in root units (bottom-left corners, y up): "title" is a wide button over a 2 × 2 grid with a
    /// small button centred under it; "column" four rows with a small button off to the lower right; "grid" 3 × 3;
    /// "row" four buttons with one over the gap between the last two.
    /// </summary>
    private static void Layout(UiKit kit, string layout)
    {
        switch (layout)
        {
            // Play's centre, x = 640, lies 200 from the centres of both Help and Scores, and Small
            // overlaps Online and Account by 60 each. The cases expect such ties to go to the
            // control made first, which is also the left one.
            case "title":
                kit.Button("Play", kit.Root, 460, 565, 360, 70);
                kit.Button("Help", kit.Root, 260, 480, 360, 60);
                kit.Button("Scores", kit.Root, 660, 480, 360, 60);
                kit.Button("Online", kit.Root, 260, 405, 360, 60);
                kit.Button("Account", kit.Root, 660, 405, 360, 60);
                kit.Button("Small", kit.Root, 560, 355, 160, 40);
                break;
            // The rows span x 100 to 300 and Side 330 to 370, so they share no column. Side is
            // reached from Row3 because nothing in line is left below it.
            case "column":
                for (var i = 0; i < 4; i++) kit.Button("Row" + i, kit.Root, 100, 600 - i * 60, 200, 40);
                kit.Button("Side", kit.Root, 330, 300, 40, 40);
                break;
            // Neighbours are 50 apart sideways and 40 apart vertically, and diagonal ones overlap
            // on neither axis, so a step should stay in its row or column.
            case "grid":
                for (var row = 0; row < 3; row++)
                    for (var col = 0; col < 3; col++) kit.Button($"g{row}{col}", kit.Root, 100 + col * 150, 500 - row * 80);
                break;
            // Above spans 400 to 500 and overlaps r2 (340 to 440) and r3 (460 to 560) by 40 each.
            // Going down from it is another tie, expected to give r2.
            case "row":
                for (var i = 0; i < 4; i++) kit.Button("r" + i, kit.Root, 100 + i * 120, 300);
                kit.Button("Above", kit.Root, 400, 400);
                break;
        }
    }

    [Theory]
    // Straight down walks the grid under the wide button; the small one is reached from the row just above it.
    [InlineData("title", "Play", "down", "Help")]
    [InlineData("title", "Help", "down", "Online")]
    [InlineData("title", "Online", "down", "Small")]
    [InlineData("title", "Small", "up", "Online")]
    [InlineData("title", "Scores", "up", "Play")]
    [InlineData("title", "Help", "right", "Scores")]
    [InlineData("title", "Small", "left", "Online")]
    [InlineData("title", "Account", "right", "Account")]
    [InlineData("column", "Row0", "down", "Row1")]
    [InlineData("column", "Row2", "down", "Row3")]
    [InlineData("column", "Row3", "down", "Side")]
    [InlineData("column", "Side", "up", "Row3")]
    [InlineData("column", "Row1", "up", "Row0")]
    [InlineData("grid", "g00", "down", "g10")]
    [InlineData("grid", "g11", "right", "g12")]
    [InlineData("grid", "g21", "up", "g11")]
    [InlineData("grid", "g10", "left", "g10")]
    [InlineData("grid", "g22", "down", "g22")]
    [InlineData("grid", "g02", "left", "g01")]
    [InlineData("row", "r0", "right", "r1")]
    [InlineData("row", "r3", "left", "r2")]
    [InlineData("row", "r3", "up", "Above")]
    [InlineData("row", "r1", "up", "Above")]
    [InlineData("row", "Above", "down", "r2")]
    public void A_step_prefers_controls_in_line_then_nearer_ahead(string layout, string from, string direction, string to)
    {
        using var kit = new UiKit();
        Layout(kit, layout);
        // Looked up by name, so names within one layout have to be unique.
        kit.World.Ui.Selected = kit.World.FindObjectNamed(from);
        // Any word other than the first three counts as right.
        var (axis, value) = direction switch
        {
            "down" => ("Vertical", -1f),
            "up" => ("Vertical", 1f),
            "left" => ("Horizontal", -1f),
            _ => ("Horizontal", 1f),
        };
        kit.Host.Input.SetAxis(axis, value);
        kit.Host.Step();
        Assert.Equal(to, kit.World.Ui.Selected?.Name);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay_on_real_time()
    {
        using var kit = new UiKit();
        // Six buttons leave room below the expected stops, so one repeat too many would show up as
        // a wrong name instead of being hidden by the end of the column.
        var column = Enumerable.Range(0, 6).Select(i => kit.Button("b" + i, kit.Root, 100, 600 - i * 60)).ToArray();
        kit.World.Ui.Selected = column[0].SceneObject;
        // Stops scaled time, so the repeats below can come from real time alone.
        kit.World.Clock.TimeScale = 0f;
        kit.Host.Input.SetAxis("Vertical", -1f);
        kit.Host.Step();
        Assert.Equal("b1", kit.World.Ui.Selected?.Name);
        // The first move came at once. About 0.45 s later no repeat has happened; the next 0.1 s
        // brings the first one, and another 0.1 s the second.
        kit.Host.StepSeconds(0.45f);
        Assert.Equal("b1", kit.World.Ui.Selected?.Name);
        kit.Host.StepSeconds(0.1f);
        Assert.Equal("b2", kit.World.Ui.Selected?.Name);
        kit.Host.StepSeconds(0.1f);
        Assert.Equal("b3", kit.World.Ui.Selected?.Name);
        // A frame at 0 ends the hold, so the opposite press moves at once instead of waiting for
        // the delay.
        kit.Host.Input.SetAxis("Vertical", 0f);
        kit.Host.Step();
        kit.Host.Input.SetAxis("Vertical", 1f);
        kit.Host.Step();
        Assert.Equal("b2", kit.World.Ui.Selected?.Name);
    }

    [Fact]
    public void Nothing_moves_while_nothing_is_selected_and_disabled_controls_are_skipped()
    {
        using var kit = new UiKit();
        var grid = Grid(kit);
        kit.Host.Input.SetAxis("Vertical", -1f);
        kit.Host.Step();
        // No root has a FirstSelected here, so the press has nothing to fall back on.
        Assert.Null(kit.World.Ui.Selected);
        kit.Host.Input.SetAxis("Vertical", 0f);
        kit.Host.Step();
        // C lies straight below A. With it disabled the step goes on to D, off to the side, rather
        // than staying on A.
        grid[2].Interactable = false;
        kit.World.Ui.Selected = grid[0].SceneObject;
        kit.Host.Input.SetAxis("Vertical", -1f);
        kit.Host.Step();
        Assert.Equal("d", kit.World.Ui.Selected?.Name);
    }

    [Fact]
    public void With_nothing_selected_a_direction_or_submit_selects_the_first_selection_of_the_topmost_root()
    {
        using var kit = new UiKit();
        var grid = Grid(kit);
        var clicks = 0;
        grid[3].Clicked.Add(() => clicks++);
        kit.Root.FirstSelected = grid[3];
        var menu = kit.NewRoot("Menu", sortOrder: 5);
        var resume = kit.Button("Resume", menu, 700, 500);
        menu.FirstSelected = resume;
        // The menu is the topmost root, but its first selection is inactive, so the search falls
        // through to the root below.
        resume.SceneObject.SetActive(false);

        kit.Host.Input.SetAxis("Vertical", 1f);
        kit.Host.Step();
        // The press is used up by selecting D. Had it also moved, going up from D would have ended
        // on B.
        Assert.Equal("d", kit.World.Ui.Selected?.Name);
        kit.Host.Input.SetAxis("Vertical", 0f);
        // A click on an empty spot clears the selection. The axis is set to 0 first because the
        // click runs two frames, in which a held direction would select again.
        kit.Click(1000, 100);
        Assert.Null(kit.World.Ui.Selected);
        kit.Tap(Key.Enter);
        Assert.Equal("d", kit.World.Ui.Selected?.Name);
        // The Enter that brings the selection back does not click; the next one does.
        Assert.Equal(0, clicks);
        kit.Tap(Key.Enter);
        Assert.Equal(1, clicks);

        // The menu opening over the grid takes the start; a selection left on a hidden object counts as none.
        resume.SceneObject.SetActive(true);
        kit.World.Ui.Selected = grid[1].SceneObject;
        grid[1].SceneObject.SetActive(false);
        // From B a step left would lead to A. Ending on Resume shows that the hidden B was not
        // used as a starting point.
        kit.Host.Input.SetAxis("Horizontal", -1f);
        kit.Host.Step();
        Assert.Equal("Resume", kit.World.Ui.Selected?.Name);
    }

    [Theory]
    [InlineData(true, "a")]
    [InlineData(false, "c")]
    public void Controls_under_a_root_drawn_above_that_takes_the_pointer_are_not_navigated_to(bool blocks, string to)
    {
        using var kit = new UiKit();
        var grid = Grid(kit);
        // The cover spans y 150 to 250 across the screen, over C and D at 200 to 240 but clear of
        // A and B.
        var cover = kit.Rect("Cover", kit.NewRoot("Board", sortOrder: 1), 0, 150, 1280, 100).SceneObject.Add<UiImage>();
        cover.RaycastTarget = blocks;
        // C lies under the cover, so the second half can test whether a covered control is
        // accepted as the first selection.
        kit.Root.FirstSelected = grid[2];
        kit.World.Ui.Selected = grid[0].SceneObject;
        kit.Host.Input.SetAxis("Vertical", -1f);
        kit.Host.Step();
        Assert.Equal(to, kit.World.Ui.Selected?.Name);
        kit.World.Ui.ClearSelection();
        // Released so that Enter alone can bring a selection back. When the cover blocks, C is
        // refused and nothing is selected.
        kit.Host.Input.SetAxis("Vertical", 0f);
        kit.Tap(Key.Enter);
        Assert.Equal(blocks ? null : "c", kit.World.Ui.Selected?.Name);
    }

    [Fact]
    public void Submit_clicks_the_selected_button_and_flips_a_selected_toggle()
    {
        using var kit = new UiKit();
        var clicks = 0;
        var button = kit.Button("Play", kit.Root, 100, 100);
        button.Clicked.Add(() => clicks++);
        var toggle = kit.Rect("Shadows", kit.Root, 100, 300, 30, 30).SceneObject.Add<UiToggle>();
        kit.World.Ui.Selected = button.SceneObject;
        kit.Tap(Key.Enter);
        Assert.Equal(1, clicks);
        kit.World.Ui.Selected = toggle.SceneObject;
        // Submits from the gamepad this time, where the button above was submitted with Enter.
        kit.Host.Input.SetGamepadButton(GamepadButton.South, true);
        kit.Host.Step();
        // The toggle starts on, so one flip turns it off. The click count below stays at 1 because
        // submit goes to the selected control alone.
        Assert.False(toggle.IsOn);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_selected_slider_takes_steps_along_its_axis_and_lets_the_other_axis_navigate()
    {
        using var kit = new UiKit();
        var slider = kit.Rect("Sensitivity", kit.Root, 100, 300, 200, 20).SceneObject.Add<UiSlider>();
        slider.MinValue = 0;
        slider.MaxValue = 5;
        slider.Value = 1;
        var below = kit.Button("Close", kit.Root, 100, 200);
        kit.World.Ui.Selected = slider.SceneObject;
        kit.Host.Input.SetAxis("Horizontal", 1f);
        kit.Host.Step();
        // The step is a tenth of the range here: 5 / 10 = 0.5, from 1 to 1.5. The selection stays
        // on the slider.
        Assert.Equal(1.5f, slider.Value, 4);
        kit.Host.Input.SetAxis("Horizontal", 0f);
        kit.Host.Step();
        slider.WholeNumbers = true;
        kit.Host.Input.SetAxis("Horizontal", -1f);
        kit.Host.Step();
        Assert.Equal(1f, slider.Value);
        // Back to 0 so that the vertical axis is the one pressed in the next frame; the slider
        // does not use it, so it moves the selection to the button below.
        kit.Host.Input.SetAxis("Horizontal", 0f);
        kit.Host.Input.SetAxis("Vertical", -1f);
        kit.Host.Step();
        Assert.Equal(below.SceneObject, kit.World.Ui.Selected);
    }

    [Fact]
    public void Explicit_navigation_follows_the_links_set_by_hand()
    {
        using var kit = new UiKit();
        var grid = Grid(kit);
        grid[0].Navigation = UiNavigationMode.Explicit;
        grid[0].NavigateDown = grid[3];
        // FindNeighbour is asked directly, without a frame. The link wins over position: C is
        // straight below A, yet D is returned.
        Assert.Equal(grid[3], kit.World.Ui.FindNeighbour(grid[0], new Vector2(0, -1)));
        // B lies to the right, but no link is set that way, and explicit mode does not fall back
        // on searching by position.
        Assert.Null(kit.World.Ui.FindNeighbour(grid[0], new Vector2(1, 0)));
        // The link down is still set, and None ignores it.
        grid[0].Navigation = UiNavigationMode.None;
        Assert.Null(kit.World.Ui.FindNeighbour(grid[0], new Vector2(0, -1)));
    }

    [Fact]
    public void Selection_of_a_destroyed_object_reads_as_none()
    {
        using var kit = new UiKit();
        var grid = Grid(kit);
        kit.World.Ui.Selected = grid[1].SceneObject;
        kit.World.Destroy(grid[1].SceneObject);
        // The selection is read after a frame has followed the destruction; both the object and
        // its control then come back as null.
        kit.Host.Step();
        Assert.Null(kit.World.Ui.Selected);
        Assert.Null(kit.World.Ui.SelectedControl);
    }
}
