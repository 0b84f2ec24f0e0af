/*
 * Checks what a spawned copy of a UI object shares with its source, and what text remains once
 * markup is removed. Settings such as sizes carry over, while references point into the copy, and
 * listeners and focus stay behind.
 */
using System.Numerics;
using Koban.Engine.UI;

namespace Koban.Engine.Tests.UI;

public class UiTemplateTests
{
    [Fact]
    public void Copies_of_a_ui_template_get_their_own_padding_references_and_listeners()
    {
        using var kit = new UiKit();
        var template = kit.World.CreateTemplate("Card");
        template.Add<UiRect>().SizeDelta = new Vector2(120, 60);
        var row = template.Add<UiRowLayout>();
        row.Padding.Left = 5;
        var image = template.Add<UiImage>();
        var button = template.Add<UiButton>();
        button.TargetGraphic = image;
        var clicks = 0;
        button.Clicked.Add(() => clicks++);

        var copy = kit.World.Spawn(template, kit.Root.Transform);
        // Padding is changed in place through the copy. If both layouts held the same padding
        // object, the template's 5 would turn into 30.
        copy.Get<UiRowLayout>()!.Padding.Left = 30;
        Assert.Equal(5, row.Padding.Left);
        // The reference was set to the template's image, so spawning has to redirect it to the
        // matching component in the copy.
        Assert.Same(copy.Get<UiImage>(), copy.Get<UiButton>()!.TargetGraphic);
        copy.Get<UiButton>()!.Click();
        Assert.Equal(0, clicks);
        Assert.Equal(new Vector2(120, 60), copy.Get<UiRect>()!.Size);
    }

    [Fact]
    public void A_focused_or_pressed_control_copied_mid_use_starts_idle()
    {
        using var kit = new UiKit();
        var box = kit.Rect("Field", kit.Root, 100, 100, 200, 30);
        box.SceneObject.Add<UiImage>();
        var input = box.SceneObject.Add<UiTextInput>();
        input.Focus();
        // The source is a live object in the scene and not a template, and it has focus at the
        // moment it is copied.
        var copy = kit.World.Spawn(box.SceneObject, kit.Root.Transform).Get<UiTextInput>()!;
        Assert.True(input.IsFocused);
        Assert.False(copy.IsFocused);
    }

    [Fact]
    public void Rich_text_tags_are_not_drawn()
    {
        Assert.Equal("Score 10 (best)", UiTextLayout.StripMarkup("<b>Score</b> <color=#ff0000>10</color> <size=12>(best)</size>"));
        // A lone < and an unknown tag such as <x> are ordinary text and stay.
        Assert.Equal("a < b <x>", UiTextLayout.StripMarkup("a < b <x>"));
        using var kit = new UiKit();
        var label = kit.Rect("L", kit.Root, 0, 0, 100, 20).SceneObject.Add<UiLabel>();
        label.Text = "<i>歩</i>";
        Assert.Equal("歩", label.DisplayText);
        label.RichText = false;
        // DisplayText follows the flag at once, and Text keeps its tags throughout.
        Assert.Equal("<i>歩</i>", label.DisplayText);
    }
}
