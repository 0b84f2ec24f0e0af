/*
 * Checks text entry from focus to the end of an edit, including masking, length limits and the
 * caret. Each test builds fields with the shared helper, focuses one by a click, queues typed text
 * or taps keys, and steps the host before reading the result. Keys and text go to the field that
 * has focus, so the click has to come first.
 */
using Koban.Engine.UI;

namespace Koban.Engine.Tests.UI;

public class UiTextInputTests
{
    /// <summary>
    /// Builds a 200 by 30 box with a text input and a child label inset by 5 pixels. The image
    /// gives the box a graphic that the pointer can hit, and the label is where the input writes
    /// its text.
    /// </summary>
    private static (UiTextInput Input, UiLabel Label) Field(UiKit kit, string name, float x, float y)
    {
        var box = kit.Rect(name, kit.Root, x, y, 200, 30);
        box.SceneObject.Add<UiImage>();
        var input = box.SceneObject.Add<UiTextInput>();
        var label = kit.Rect(name + "Text", box, 5, 0, 190, 30).SceneObject.Add<UiLabel>();
        input.TextLabel = label;
        return (input, label);
    }

    [Fact]
    public void Clicking_focuses_and_typed_text_edits_at_the_caret_until_enter()
    {
        using var kit = new UiKit();
        var (input, label) = Field(kit, "Name", 100, 100);
        var ended = new List<string>();
        var changes = 0;
        input.EditEnded.Add(ended.Add);
        input.ValueChanged.Add(_ => changes++);
        // No field has focus yet, so this text must be dropped and not saved up for the field that
        // is focused later.
        kit.Host.Input.Type("ignored");
        kit.Host.Step();
        Assert.Equal("", input.Text);

        // A box at y = 100 with height 30 covers rows 590 to 620, so row 605 is its middle.
        kit.Click(150, 605);
        Assert.True(input.IsFocused);
        Assert.Equal(input, kit.World.Ui.FocusedInput);
        kit.Host.Input.Type("kobam");
        kit.Host.Step();
        // The text goes from "kobam" to "koba" and, with the n, to "koban". Home moves the caret
        // to the front, K gives "Kkoban", and Delete removes the k after the caret.
        kit.Tap(Key.Backspace);
        kit.Host.Input.Type("n");
        kit.Host.Step();
        kit.Tap(Key.Home);
        kit.Host.Input.Type("K");
        kit.Host.Step();
        kit.Tap(Key.Delete);
        Assert.Equal("Koban", input.Text);
        Assert.Equal("Koban", label.Text);
        Assert.Empty(ended);

        kit.Tap(Key.Enter);
        Assert.False(input.IsFocused);
        Assert.Equal(["Koban"], ended);
        // A step's typed text counts as one change however long it is: "kobam", Backspace, "n",
        // "K" and Delete make 5. Home and Enter change no text.
        Assert.Equal(5, changes);
        kit.Host.Input.Type("x");
        kit.Host.Step();
        Assert.Equal("Koban", input.Text);
    }

    [Fact]
    public void Password_fields_show_one_mask_character_per_character()
    {
        using var kit = new UiKit();
        var (input, label) = Field(kit, "Password", 100, 100);
        input.IsPassword = true;
        kit.Click(150, 605);
        kit.Host.Input.Type("s3cret!");
        kit.Host.Step();
        Assert.Equal("s3cret!", input.Text);
        Assert.Equal("*******", label.Text);
        Assert.Equal("*******", input.DisplayText);
        // A new mask shows in DisplayText without another frame; the stored text is not touched.
        input.MaskChar = '•';
        Assert.Equal("•••••••", input.DisplayText);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_for_code()
    {
        using var kit = new UiKit();
        var (input, _) = Field(kit, "Short", 100, 100);
        input.CharacterLimit = 4;
        kit.Click(150, 605);
        // Typing past the limit keeps the first four characters and does not reject the whole
        // batch.
        kit.Host.Input.Type("abcdef");
        kit.Host.Step();
        Assert.Equal("abcd", input.Text);
        input.Text = "123456";
        Assert.Equal("1234", input.Text);
        // Lowering the limit also cuts text that is already there, from "1234" to "12".
        input.CharacterLimit = 2;
        Assert.Equal("12", input.Text);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit_and_focusing_another_field_moves_the_typing()
    {
        using var kit = new UiKit();
        var (first, _) = Field(kit, "First", 100, 100);
        var (second, _) = Field(kit, "Second", 100, 200);
        var ended = new List<string>();
        first.EditEnded.Add(t => ended.Add("first:" + t));
        kit.Click(150, 605);
        kit.Host.Input.Type("a");
        kit.Host.Step();
        // This field covers rows 490 to 520. The single click both ends the first edit, with its
        // text reported, and moves focus, so the next typed text goes to the second field.
        kit.Click(150, 505);
        Assert.Equal(["first:a"], ended);
        Assert.True(second.IsFocused);
        kit.Host.Input.Type("b");
        kit.Host.Step();
        Assert.Equal(("a", "b"), (first.Text, second.Text));
        kit.Click(1000, 100);
        Assert.Null(kit.World.Ui.FocusedInput);
    }

    [Fact]
    public void The_caret_is_drawn_after_the_typed_characters()
    {
        using var kit = new UiKit();
        var (input, label) = Field(kit, "Name", 100, 100);
        kit.Click(150, 605);
        // With no text the caret stands at the label's left edge, 100 + 5 = 105, which makes it
        // the base for the distance measured below.
        var emptyCaret = Caret(kit);
        kit.Host.Input.Type("abc");
        kit.Host.Step();
        var caret = Caret(kit);
        var m = EstimatedTextMeasure.Instance;
        Assert.Equal(m.LineWidth("abc", label.FontSize), caret.Center.X - emptyCaret.Center.X, 3);
        Assert.Equal(105f, emptyCaret.Center.X, 3);
        Assert.Equal(3, input.CaretIndex);
    }

    /// <summary>
    /// Single throws unless exactly one solid item is drawn. The caret must be visible in this
    /// frame, and the field's own image must not come out as a solid item.
    /// </summary>
    private static RectF Caret(UiKit kit) =>
        kit.World.Ui.CollectDrawItems().Single(i => i.Kind == UiDrawKind.Solid).Quad.Bounds();
}
