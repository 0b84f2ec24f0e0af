/*
 * Checks how the UI layer decides what a pointer press hits and which control hears about it. A
 * test builds a small UI in its own kit, moves a simulated pointer, steps the host so that the
 * input is processed, and then compares listener calls and state flags. The cases run from
 * overlap, root order and groups to buttons, sliders and toggles. A nested component plays the
 * part of game code that reacts just to presses the UI did not take.
 */
using System.Numerics;
using Koban.Engine.UI;

namespace Koban.Engine.Tests.UI;

public class UiPointerTests
{
    // Buttons are placed by their bottom-left corner in root units; on a 720-pixel screen a button at y = 100
    // with height 40 covers screen rows 580..620.

    [Fact]
    public void A_click_goes_to_the_topmost_button_only()
    {
        // The buttons share a row, and x = 170 lies right of both left edges, while x = 120 is
        // left of the second button's edge at 150. The first click therefore has two candidates
        // and the second has one.
        using var kit = new UiKit();
        var below = kit.Button("Below", kit.Root, 100, 100);
        var above = kit.Button("Above", kit.Root, 150, 100);
        var clicks = new List<string>();
        below.Clicked.Add(() => clicks.Add("below"));
        above.Clicked.Add(() => clicks.Add("above"));
        kit.Click(170, 600);
        kit.Click(120, 600);
        Assert.Equal(["above", "below"], clicks);
    }

    [Fact]
    public void A_higher_sort_order_root_is_on_top_whatever_the_creation_order()
    {
        using var kit = new UiKit();
        // The root with the higher sort order is created first, so creation order and sort order
        // disagree and just one of them can explain the result.
        var top = kit.NewRoot("Top", sortOrder: 5);
        var under = kit.NewRoot("Under", sortOrder: 1);
        var hits = new List<string>();
        kit.Button("T", top, 100, 100).Clicked.Add(() => hits.Add("top"));
        kit.Button("U", under, 100, 100).Clicked.Add(() => hits.Add("under"));
        kit.Click(120, 600);
        Assert.Equal(["top"], hits);
        // Roots are listed from back to front, so the last entry is the one that gets the pointer
        // first.
        Assert.Equal([kit.Root, under, top], kit.World.Ui.Roots());
    }

    [Fact]
    public void Graphics_that_are_not_raycast_targets_let_the_click_through()
    {
        using var kit = new UiKit();
        var clicks = 0;
        kit.Button("Button", kit.Root, 100, 100).Clicked.Add(() => clicks++);
        // The image is added after the button and fills the screen. It catches the pointer without
        // anything having been set, which is why the first click count stays at 0.
        var cover = kit.Rect("Cover", kit.Root, 0, 0, 1280, 720).SceneObject.Add<UiImage>();
        kit.Click(120, 600);
        Assert.Equal(0, clicks);
        cover.RaycastTarget = false;
        kit.Click(120, 600);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_label_on_a_button_passes_the_click_to_the_button()
    {
        using var kit = new UiKit();
        var button = kit.Button("Button", kit.Root, 100, 100);
        var label = kit.Rect("Caption", button, 0, 0, 100, 40).SceneObject.Add<UiLabel>();
        // With the flag on, the label itself is what the pointer hits. The click then has to
        // travel up to the parent button, which is the path under test.
        label.RaycastTarget = true;
        var clicks = 0;
        button.Clicked.Add(() => clicks++);
        kit.Click(120, 600);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Groups_let_the_pointer_through_or_turn_interaction_off()
    {
        using var kit = new UiKit();
        var hits = new List<string>();
        kit.Button("Back", kit.Root, 100, 100).Clicked.Add(() => hits.Add("back"));
        // The panel is added after the Back button and spans the screen, so its Front button lies
        // exactly over Back.
        var panel = kit.Rect("Panel", kit.Root, 0, 0, 1280, 720);
        var group = panel.SceneObject.Add<UiGroup>();
        var front = kit.Button("Front", panel, 100, 100);
        front.Clicked.Add(() => hits.Add("front"));

        // A group that is not interactable still stops the pointer: Front stays silent, Back
        // underneath gets nothing, and the press counts as taken by the UI.
        group.Interactable = false;
        kit.Click(120, 600);
        Assert.Empty(hits);
        Assert.True(kit.World.Ui.PressStartedOverUi);

        // Interactable is still false here. Giving up the pointer makes the group's content
        // transparent to it, so the same click now falls through to Back.
        group.BlocksPointer = false;
        kit.Click(120, 600);
        Assert.Equal(["back"], hits);

        group.Interactable = group.BlocksPointer = true;
        kit.Click(120, 600);
        Assert.Equal(["back", "front"], hits);
    }

    [Fact]
    public void Releasing_away_from_the_pressed_button_does_not_click()
    {
        using var kit = new UiKit();
        var clicks = 0;
        var button = kit.Button("Button", kit.Root, 100, 100);
        button.Clicked.Add(() => clicks++);
        kit.PointAt(120, 600);
        // Press and release go into separate frames here, so that the pointer can move in between
        // and the pressed state can be read while the button is held.
        kit.Host.Input.SetPrimary(true);
        kit.Host.Step();
        Assert.True(button.IsPressed);
        // The new position and the release reach the UI in the same step. The release is judged by
        // where the pointer is then, not by where the press began.
        kit.PointAt(500, 300);
        kit.Host.Input.SetPrimary(false);
        kit.Host.Step();
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Game_code_sees_which_presses_the_ui_took()
    {
        using var kit = new UiKit();
        kit.Button("Button", kit.Root, 100, 100);
        var game = kit.Host.Add<ShotsOutsideUi>("Game");
        kit.Click(120, 600);
        // This point is clear of the button, so the press raises both counters. The click before
        // it raised Presses alone, which gives 1 shot out of 2 presses.
        kit.Click(700, 200);
        Assert.Equal(1, game.Shots);
        Assert.Equal(2, game.Presses);
    }

    [Fact]
    public void The_pointer_over_ui_follows_hovering_and_a_press_keeps_its_start_until_released()
    {
        using var kit = new UiKit();
        var button = kit.Button("Button", kit.Root, 100, 100);
        var ui = kit.World.Ui;
        kit.PointAt(120, 600);
        kit.Host.Step();
        // Hovering sets just the first flag. The other two need a press: PointerDownOverUi belongs
        // to the frame of the press, while PressStartedOverUi lasts through the hold.
        Assert.Equal((true, false, false), (ui.IsPointerOverUi, ui.PointerDownOverUi, ui.PressStartedOverUi));
        Assert.True(button.IsHovered);

        kit.Host.Input.SetPrimary(true);
        kit.Host.Step();
        Assert.Equal((true, true, true), (ui.IsPointerOverUi, ui.PointerDownOverUi, ui.PressStartedOverUi));
        kit.PointAt(700, 200);
        kit.Host.Step();
        // Dragged off the button: no longer over the UI, but the press still began there.
        Assert.Equal((false, false, true), (ui.IsPointerOverUi, ui.PointerDownOverUi, ui.PressStartedOverUi));
        Assert.False(button.IsHovered);
        // Pressed and hovered are separate states: leaving the button ends the hover, but the
        // press stays with it until release.
        Assert.True(button.IsPressed);

        kit.Host.Input.SetPrimary(false);
        kit.Host.Step();
        // The flags are read one frame after the release was handled, so the test makes no claim
        // about their values within the release frame itself.
        kit.Host.Step();
        Assert.Equal((false, false, false), (ui.IsPointerOverUi, ui.PointerDownOverUi, ui.PressStartedOverUi));
        Assert.False(button.IsPressed);
    }

    private sealed class ShotsOutsideUi : Component
    {
        public int Shots;
        public int Presses;

        protected internal override void OnFrame()
        {
            // Counts a press once, in the frame where it begins; a held pointer must not add more.
            // Two clicks therefore give exactly 2 in Presses.
            if (!World.Input.PointerDown) return;
            Presses++;
            if (!World.Ui.PointerDownOverUi) Shots++;
        }
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_along_the_track()
    {
        using var kit = new UiKit();
        // The track covers x from 100 to 300 and rows 600 to 620, so one unit of the 0 to 10 range
        // is 20 pixels wide.
        var track = kit.Rect("Slider", kit.Root, 100, 100, 200, 20);
        track.SceneObject.Add<UiImage>();
        var slider = track.SceneObject.Add<UiSlider>();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        // The fill gets no size here; the slider sizes it from its value once it is assigned as
        // FillRect.
        var fill = kit.World.CreateObject("Fill", track.Transform).Add<UiRect>();
        slider.FillRect = fill;
        var seen = new List<float>();
        slider.ValueChanged.Add(seen.Add);
        // 50 of 200 pixels is 2.5, which must become 3, so a half is rounded up and not to the
        // nearest even number.
        kit.PointAt(150, 610);
        kit.Host.Input.SetPrimary(true);
        kit.Host.Step();
        // 162 of 200 pixels is 8.1, rounded to 8.
        kit.PointAt(262, 610);
        kit.Host.Step();
        // Far beyond the right end the drag goes on and the value is held at the maximum, 10. The
        // release afterwards reports no further change.
        kit.PointAt(900, 610);
        kit.Host.Step();
        kit.Host.Input.SetPrimary(false);
        kit.Host.Step();
        Assert.Equal([3f, 8f, 10f], seen);
        Assert.Equal(200f, fill.ScreenRect.Width, 3);
        // Setting the value from code follows the same rounding: 4.4 becomes 4, and the fill takes
        // 4/10 of 200 pixels, or 80.
        slider.Value = 4.4f;
        Assert.Equal(4f, slider.Value);
        Assert.Equal(80f, fill.ScreenRect.Width, 3);
    }

    [Fact]
    public void Clicking_a_toggle_flips_it_and_its_checkmark()
    {
        using var kit = new UiKit();
        var box = kit.Rect("Toggle", kit.Root, 300, 300, 30, 30);
        box.SceneObject.Add<UiImage>();
        var toggle = box.SceneObject.Add<UiToggle>();
        var mark = kit.Rect("Mark", box, 5, 5, 20, 20).SceneObject.Add<UiImage>();
        toggle.Checkmark = mark;
        var seen = new List<bool>();
        toggle.ValueChanged.Add(seen.Add);
        // Puts the toggle in a known off state and hides the mark without raising the event; a
        // notification here would add a third entry to the list.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(mark.Enabled);
        kit.Click(315, 405);
        // The mark is visible by now and covers the clicked point, so this click lands on a child
        // image and still has to reach the toggle.
        kit.Click(315, 405);
        Assert.Equal([true, false], seen);
        Assert.False(mark.Enabled);
        Assert.Equal(toggle.SceneObject, kit.World.Ui.Selected);
        // A press on empty space clears the selection that the clicks on the toggle had set.
        kit.Click(900, 100);
        Assert.Null(kit.World.Ui.Selected);
    }
}
