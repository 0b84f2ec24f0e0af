/*
 * Tests menu navigation and the panel toggle on a small canvas of two buttons, in a level without
 * a player. Menu builds the canvas and hands back the level and both buttons; the tests then feed
 * input, step the world and look at which object is selected. Input takes effect only when the
 * level is stepped.
 */
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Game.Tests.Shooter;

namespace Koban.Game.Tests.Hud;

public class MenuComponentTests
{
    /// <summary>
    /// The caller owns the returned level and must dispose it. The add callback runs inside the
    /// same Build, so extra components are wired together with the canvas before their creation
    /// hooks run.
    /// </summary>
    private static (ShooterLevel Level, UiButton First, UiButton Second) Menu(Action<SceneObject>? add = null)
    {
        var level = ShooterLevel.Create(withPlayer: false);
        UiButton first = null!, second = null!;
        level.World.Build(() =>
        {
            var canvas = level.World.CreateObject("Canvas").Add<UiRoot>();
            // First sits at +60 and Second at -60, so moving down leads from First to Second.
            first = Button(canvas, "First", 60f);
            second = Button(canvas, "Second", -60f);
            var nav = canvas.SceneObject.Add<MenuNavigation>();
            nav.defaultSelection = first;
            add?.Invoke(canvas.SceneObject);
        });
        level.Step();
        return (level, first, second);
    }

    private static UiButton Button(UiRoot canvas, string name, float y)
    {
        var rect = canvas.World.CreateObject(name, canvas.Transform).Add<UiRect>();
        rect.AnchoredPosition = new System.Numerics.Vector2(0f, y);
        rect.SizeDelta = new System.Numerics.Vector2(200f, 50f);
        var button = rect.SceneObject.Add<UiButton>();
        button.TargetGraphic = rect.SceneObject.Add<UiImage>();
        return button;
    }

    [Theory]
    [InlineData("Submit")]
    [InlineData("Vertical")]
    [InlineData("Horizontal")]
    public void Navigation_starts_at_the_default_selection_on_submit_or_a_direction(string input)
    {
        var (level, first, _) = Menu();
        using var _ = level;
        Assert.False(level.World.Input.CursorLocked);
        // Nothing is selected at the start, which proves that the input below makes the selection.
        Assert.Null(level.World.Ui.Selected);
        if (input == "Submit") level.Input.PressButton(input);
        else level.Input.SetAxis(input, -1f);
        level.Step();
        Assert.Same(first.SceneObject, level.World.Ui.Selected);
    }

    [Fact]
    public void Gamepad_moves_the_selection_on_and_cancel_hides_a_toggled_panel()
    {
        SceneObject panel = null!;
        ToggleGameObjectButton toggle = null!;
        var (level, first, second) = Menu(canvas =>
        {
            panel = level0(canvas);
            toggle = canvas.Add<ToggleGameObjectButton>();
            toggle.objectToToggle = panel;
            toggle.resetSelectionAfterClick = true;
        });
        using var _ = level;
        // The first press down only picks the default selection; it takes a second one to move on.
        // The stepped release between them makes the second count as a new press.
        level.Input.SetGamepadButton(GamepadButton.DpadDown, true);
        level.Step();
        level.Input.SetGamepadButton(GamepadButton.DpadDown, false);
        level.Step();
        Assert.Same(first.SceneObject, level.World.Ui.Selected);
        level.Input.SetGamepadButton(GamepadButton.DpadDown, true);
        level.Step();
        level.Input.SetGamepadButton(GamepadButton.DpadDown, false);
        level.Step();
        Assert.Same(second.SceneObject, level.World.Ui.Selected);

        toggle.SetGameObjectActive(true);
        Assert.True(panel.ActiveSelf);
        // resetSelectionAfterClick clears the selection when the panel is toggled.
        Assert.Null(level.World.Ui.Selected);
        level.Input.SetGamepadButton(GamepadButton.East, true);
        level.Step();
        Assert.False(panel.ActiveSelf);

        static SceneObject level0(SceneObject canvas)
        {
            var p = canvas.World.CreateObject("Panel", canvas.Transform);
            // The panel starts inactive so that the toggle has something to switch on.
            p.SetActive(false);
            return p;
        }
    }
}
