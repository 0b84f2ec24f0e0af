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
        return [a, b, c, d];
    }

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

    [Fact]
    public void A_held_direction_repeats_after_a_delay_on_real_time()
    {
        using var kit = new UiKit();
        var column = Enumerable.Range(0, 6).Select(i => kit.Button("b" + i, kit.Root, 100, 600 - i * 60)).ToArray();
        kit.World.Ui.Selected = column[0].SceneObject;
        kit.World.Clock.TimeScale = 0f;
        kit.Host.Input.SetAxis("Vertical", -1f);
        kit.Host.Step();
        Assert.Equal("b1", kit.World.Ui.Selected?.Name);
        kit.Host.StepSeconds(0.45f);
        Assert.Equal("b1", kit.World.Ui.Selected?.Name);
        kit.Host.StepSeconds(0.1f);
        Assert.Equal("b2", kit.World.Ui.Selected?.Name);
        kit.Host.StepSeconds(0.1f);
        Assert.Equal("b3", kit.World.Ui.Selected?.Name);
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
        Assert.Null(kit.World.Ui.Selected);
        kit.Host.Input.SetAxis("Vertical", 0f);
        kit.Host.Step();
        grid[2].Interactable = false;
        kit.World.Ui.Selected = grid[0].SceneObject;
        kit.Host.Input.SetAxis("Vertical", -1f);
        kit.Host.Step();
        Assert.Equal("d", kit.World.Ui.Selected?.Name);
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
        kit.Host.Input.SetGamepadButton(GamepadButton.South, true);
        kit.Host.Step();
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
        Assert.Equal(1.5f, slider.Value, 4);
        kit.Host.Input.SetAxis("Horizontal", 0f);
        kit.Host.Step();
        slider.WholeNumbers = true;
        kit.Host.Input.SetAxis("Horizontal", -1f);
        kit.Host.Step();
        Assert.Equal(1f, slider.Value);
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
        Assert.Equal(grid[3], kit.World.Ui.FindNeighbour(grid[0], new Vector2(0, -1)));
        Assert.Null(kit.World.Ui.FindNeighbour(grid[0], new Vector2(1, 0)));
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
        kit.Host.Step();
        Assert.Null(kit.World.Ui.Selected);
        Assert.Null(kit.World.Ui.SelectedControl);
    }
}
