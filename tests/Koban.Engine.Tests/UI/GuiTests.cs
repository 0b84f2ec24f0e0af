/*
 * Checks the immediate-mode GUI, whose controls are declared again in each OnGui call, and how it
 * shares the keyboard with the retained UI. LoginForm and AdButton are the screens under test;
 * they store what the controls return, so a test reads the outcome from their fields. Input is
 * queued on the UiKit's host or sent through its helpers, and takes effect when a step runs the
 * passes. Focus is read as an index in declaration order, with -1 for none, and drawing is checked
 * through the recorded draw commands.
 */
using Koban.Engine.UI;

namespace Koban.Engine.Tests.UI;

public class GuiTests
{
    /// <summary>A log-in form declared in every pass, laid out from the screen size with integer division.</summary>
    private sealed class LoginForm : Component
    {
        public string Id = "";
        public string Pw = "";
        public int LogInClicks;
        /// <summary>
        /// Gains one entry per OnGui call; tests clear it to look at a single frame.
        /// </summary>
        public readonly List<GuiEventKind> Passes = [];

        /// <summary>
        /// Runs several times per frame, so the fields must take back the returned text each time,
        /// and a click is counted only in the pass where Button returns true.
        /// </summary>
        protected internal override void OnGui()
        {
            var gui = World.Gui;
            Passes.Add(gui.CurrentEvent.Kind);
            int w = gui.ScreenWidth, h = gui.ScreenHeight;
            gui.Theme.TextField.FontSize = 20;
            // On a 1280 by 720 screen this gives x = 640 and y = 720 / 3 - 20 = 220; the button
            // below comes to x = 320 - 90 = 230 and y = 540 - 25 = 515.
            Id = gui.TextField(new RectF(w / 2, h / 3 - 20, 150, 40), Id);
            Pw = gui.PasswordField(new RectF(w / 2, h / 2 - 20, 150, 40), Pw, '*');
            gui.Theme.Button.FontSize = 20;
            if (gui.Button(new RectF(w / 4 - 90, 3 * h / 4 - 25, 180, 50), "Log In")) LogInClicks++;
        }
    }

    /// <summary>
    /// Steps once, so the form has already been through a first frame and Passes holds that frame's
    /// entries.
    /// </summary>
    private static (UiKit Kit, LoginForm Form) Start()
    {
        var kit = new UiKit();
        var form = kit.Host.Add<LoginForm>("Login");
        kit.Host.Step();
        return (kit, form);
    }

    [Fact]
    public void Controls_record_their_rectangles_and_font_sizes_in_the_repaint_pass()
    {
        var (kit, _) = Start();
        // A deconstructed variable cannot be declared with using, so a second name takes care of
        // disposing the kit.
        using var _kit = kit;
        var frames = kit.World.Gui.DrawCommands.Where(c => c.Kind == GuiDrawKind.Outline).Select(c => c.Rect).ToList();
        // The outlines come in declaration order: id field, password field, button.
        Assert.Equal([new RectF(640, 220, 150, 40), new RectF(640, 340, 150, 40), new RectF(230, 515, 180, 50)], frames);
        var caption = kit.World.Gui.DrawCommands.Single(c => c.Text == "Log In");
        Assert.Equal(20, caption.FontSize);
        Assert.Equal(UiAlign.Center, caption.Alignment);
    }

    [Fact]
    public void Each_frame_runs_layout_one_pass_per_input_event_then_repaint()
    {
        var (kit, form) = Start();
        using var _kit = kit;
        Assert.Equal([GuiEventKind.Layout, GuiEventKind.Repaint], form.Passes);
        form.Passes.Clear();
        // The point lies inside the button, which spans 230 to 410 in x and 515 to 565 in y.
        kit.PointAt(300, 540);
        kit.Host.Input.SetPrimary(true);
        kit.Host.Input.Type("ab");
        // The press and both characters fall into one step, and each character gets a KeyDown pass
        // of its own.
        kit.Host.Step();
        Assert.Equal([GuiEventKind.Layout, GuiEventKind.PointerDown, GuiEventKind.KeyDown, GuiEventKind.KeyDown, GuiEventKind.Repaint], form.Passes);
        // The button took the press; the typed characters found no focused field.
        Assert.Equal(("", ""), (form.Id, form.Pw));
        form.Passes.Clear();
        kit.Host.Input.SetPrimary(false);
        kit.Host.Input.Press(Key.Backspace);
        kit.Host.Step();
        // The key pass comes before the release although the release was queued first, so the
        // order of passes does not follow the order of the calls.
        Assert.Equal([GuiEventKind.Layout, GuiEventKind.KeyDown, GuiEventKind.PointerUp, GuiEventKind.Repaint], form.Passes);
        Assert.Equal(1, form.LogInClicks);
    }

    [Fact]
    public void A_button_reports_a_click_on_the_release_over_it_only()
    {
        var (kit, form) = Start();
        using var _kit = kit;
        kit.Click(300, 540);
        Assert.Equal(1, form.LogInClicks);
        kit.PointAt(300, 540);
        kit.Host.Input.SetPrimary(true);
        kit.Host.Step();
        // Pressed on the button but released elsewhere: no click is added.
        kit.PointAt(800, 100);
        kit.Host.Input.SetPrimary(false);
        kit.Host.Step();
        Assert.Equal(1, form.LogInClicks);
        // The reverse case, pressed elsewhere and released over the button, does not count either.
        kit.PointAt(800, 100);
        kit.Host.Input.SetPrimary(true);
        kit.Host.Step();
        kit.PointAt(300, 540);
        kit.Host.Input.SetPrimary(false);
        kit.Host.Step();
        Assert.Equal(1, form.LogInClicks);
    }

    [Fact]
    public void Tab_moves_focus_in_declaration_order_and_typing_goes_to_the_focused_field()
    {
        var (kit, form) = Start();
        using var _kit = kit;
        Assert.Equal(-1, kit.World.Gui.KeyboardFocus);
        // Typed while nothing has focus, so it must vanish; the exact texts compared further down
        // would show it otherwise.
        kit.Host.Input.Type("lost");
        kit.Host.Step();
        kit.Tap(Key.Tab);
        Assert.Equal(0, kit.World.Gui.KeyboardFocus);
        kit.Host.Input.Type("player");
        kit.Host.Step();
        kit.Tap(Key.Tab);
        kit.Host.Input.Type("pa55");
        kit.Host.Step();
        kit.Tap(Key.Backspace);
        // Backspace took one character from the focused password field, turning pa55 into pa5, and
        // left the id alone.
        Assert.Equal(("player", "pa5"), (form.Id, form.Pw));
        kit.Tap(Key.Tab);
        // Tab wraps from the second field to the first and passes over the button, which the arrow
        // keys do reach at index 2.
        Assert.Equal(0, kit.World.Gui.KeyboardFocus);
        // Shift stays held during the Tab, which reverses the direction: from field 0 it wraps
        // back to field 1.
        kit.Host.Input.Press(Key.LeftShift);
        kit.Tap(Key.Tab);
        Assert.Equal(1, kit.World.Gui.KeyboardFocus);
    }

    [Fact]
    public void The_keyboard_goes_to_one_field_at_a_time_across_the_gui_and_the_retained_ui()
    {
        var (kit, form) = Start();
        using var _kit = kit;
        var box = kit.Rect("Note", kit.Root, 0, 0, 200, 30);
        var note = box.SceneObject.Add<UiTextInput>();
        var ended = new List<string>();
        // Collects the text handed over each time editing of the retained input ends.
        note.EditEnded.Add(ended.Add);
        kit.Host.Step();

        kit.Tap(Key.Tab);
        note.Focus();
        // Focusing the retained input takes the keyboard away from the GUI field that Tab had just
        // focused.
        Assert.Equal(-1, kit.World.Gui.KeyboardFocus);
        kit.Host.Input.Type("x");
        kit.Host.Step();

        kit.Tap(Key.Tab);
        Assert.False(note.IsFocused);
        // Tabbing back into the GUI ends the retained edit exactly once, with the text typed so
        // far.
        Assert.Equal(["x"], ended);
        kit.Host.Input.Type("y");
        kit.Host.Step();
        Assert.Equal(("x", "y"), (note.Text, form.Id));
    }

    [Fact]
    public void Keys_and_gamepad_walk_the_fields_and_buttons_in_order_and_step_out_to_the_retained_ui_and_back()
    {
        var (kit, form) = Start();
        using var _kit = kit;
        var back = kit.Button("Back", kit.Root, 600, 640);
        var gui = kit.World.Gui;
        kit.Tap(Key.DownArrow);
        Assert.Equal(0, gui.KeyboardFocus);
        kit.Tap(Key.DownArrow);
        // Arrow keys count the button as a stop: from no focus, three presses lead through 0 and 1
        // to 2.
        kit.Tap(Key.DownArrow);
        Assert.Equal(2, gui.KeyboardFocus);
        // The focused button is framed in the focus colour.
        Assert.Contains(gui.DrawCommands, c => c.Kind == GuiDrawKind.Outline && c.Rect == new RectF(230, 515, 180, 50) && c.Color == gui.Theme.Focus);
        kit.Tap(Key.Enter);
        Assert.Equal(1, form.LogInClicks);
        kit.Host.Input.SetGamepadConnected(true);
        // The button is held for one step and released in the next, which must add one click and
        // not one per step.
        kit.Host.Input.SetGamepadButton(GamepadButton.South, true);
        kit.Host.Step();
        kit.Host.Input.SetGamepadButton(GamepadButton.South, false);
        kit.Host.Step();
        Assert.Equal(2, form.LogInClicks);

        // Two steps up lead from the button at index 2 back to the id field, ready for the typing
        // checks.
        kit.Tap(Key.UpArrow);
        kit.Tap(Key.UpArrow);
        Assert.Equal(0, gui.KeyboardFocus);
        // A letter that is also a direction types in a field and moves nothing; left and right move the caret.
        kit.Host.Input.Press(Key.S);
        kit.Host.Input.Type("s");
        kit.Host.Step();
        kit.Host.Input.Release(Key.S);
        kit.Host.Step();
        kit.Tap(Key.LeftArrow);
        // The focus is still 0 after the letter and the left arrow, and the letter was entered
        // once.
        Assert.Equal((0, "s"), (gui.KeyboardFocus, form.Id));

        kit.Tap(Key.UpArrow);
        // Going up from the first field leaves the GUI: its focus is cleared and the retained
        // button becomes selected. Down reverses both.
        Assert.Equal((-1, back.SceneObject), (gui.KeyboardFocus, kit.World.Ui.Selected));
        kit.Tap(Key.DownArrow);
        Assert.Equal((0, null), (gui.KeyboardFocus, kit.World.Ui.Selected));
        // Enter in a field presses nothing, neither the GUI's button nor the retained one.
        kit.Tap(Key.Enter);
        Assert.Equal(2, form.LogInClicks);

        // The screen with the GUI goes: its focus does not outlive it to hold the keys of the next one.
        kit.World.Destroy(form.SceneObject);
        // Steps are run after Destroy so that the GUI goes through frames without the form before
        // its focus is read.
        kit.Host.Step(2);
        Assert.Equal(-1, gui.KeyboardFocus);
        kit.Tap(Key.DownArrow);
        // With no GUI control declared any more, an arrow key has nothing in the GUI to focus.
        Assert.Equal(-1, gui.KeyboardFocus);
    }

    [Fact]
    public void Password_fields_draw_masks_and_a_click_focuses_a_field()
    {
        var (kit, form) = Start();
        using var _kit = kit;
        // The point is inside the password field, which spans 640 to 790 in x and 340 to 380 in y.
        kit.Click(700, 360);
        Assert.Equal(1, kit.World.Gui.KeyboardFocus);
        kit.Host.Input.Type("秘密pw");
        kit.Host.Step();
        Assert.Equal("秘密pw", form.Pw);
        var texts = kit.World.Gui.DrawCommands.Where(c => c.Kind == GuiDrawKind.Text).Select(c => c.Text).ToList();
        // There is one mask per character, four for this text, whether the character is Japanese
        // or Latin.
        Assert.Contains("****", texts);
        Assert.DoesNotContain("秘密pw", texts);
        Assert.All(kit.World.Gui.DrawCommands.Where(c => c.Text == "****"), c => Assert.Equal(20, c.FontSize));
        // This point is outside the three controls, so the click clears the focus.
        kit.Click(1100, 100);
        Assert.Equal(-1, kit.World.Gui.KeyboardFocus);
    }

    /// <summary>
    /// Declares one button outside any area and two inside one, to compare automatic sizes with
    /// options. Calls counts the first button alone; the other two results are dropped.
    /// </summary>
    private sealed class AdButton : Component
    {
        public int Calls;

        protected internal override void OnGui()
        {
            if (World.Gui.LayoutButton("Call ShowVexoAds()")) Calls++;
            World.Gui.BeginLayoutArea(new RectF(400, 100, 300, 200));
            World.Gui.LayoutButton("A", GuiLayoutOption.ExpandWidth(true));
            World.Gui.LayoutButton("B", GuiLayoutOption.Width(80), GuiLayoutOption.Height(30));
            World.Gui.EndLayoutArea();
        }
    }

    [Fact]
    public void Layout_buttons_stack_down_their_area()
    {
        using var kit = new UiKit();
        var ad = kit.Host.Add<AdButton>("Ads");
        kit.Host.Step();
        var frames = kit.World.Gui.DrawCommands.Where(c => c.Kind == GuiDrawKind.Outline).Select(c => c.Rect).ToList();
        var style = kit.World.Gui.Theme.Button;
        var m = EstimatedTextMeasure.Instance;
        // The automatic height is the line height rounded up plus padding above and below.
        var h = MathF.Ceiling(m.LineHeight(style.FontSize)) + 2 * style.PaddingY;
        // Outside an area the layout starts at the origin, and the width fits the caption plus
        // padding on both sides.
        Assert.Equal(new RectF(0, 0, MathF.Ceiling(m.LineWidth("Call ShowVexoAds()", style.FontSize)) + 2 * style.PaddingX, h), frames[0]);
        // ExpandWidth stretches this button to the area's full 300, while its height stays
        // automatic.
        Assert.Equal(new RectF(400, 100, 300, h), frames[1]);
        // The next button starts below the previous one's height plus the spacing, and its own
        // options replace both automatic sizes.
        Assert.Equal(new RectF(400, 100 + h + GuiSystem.LayoutSpacing, 80, 30), frames[2]);
        // Half the height down and 20 across is inside the first button, clear of the area that
        // starts at x = 400.
        kit.Click(20, h / 2);
        Assert.Equal(1, ad.Calls);
    }
}
