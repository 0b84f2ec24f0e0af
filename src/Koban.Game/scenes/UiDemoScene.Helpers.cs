/*
 * Builds the small pieces the demo's canvases are put together from: bare rectangles, images,
 * labels and whole controls. Place and Stretched create an object under a parent and return its
 * rectangle; Fill and Label then add one graphic to it. The control makers combine these on a
 * rectangle the caller has already placed, build the child graphics first and hand them to the
 * control component afterwards. Listeners and starting values are left to the caller.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game.Scenes;

public sealed partial class UiDemoScene
{
    /// <summary>A new element under <paramref name="parent"/>: anchors, offset of the pivot from the anchors, size delta (UI units).</summary>
    private static UiRect Place(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var r = parent.World.CreateObject(name, parent.Transform).Add<UiRect>();
        // Without a pivot, the position places the element's middle; with pivot (0, 1) it places
        // the top-left corner.
        r.Pivot = pivot ?? new Vector2(0.5f);
        r.SetAnchors(anchorMin, anchorMax);
        r.AnchoredPosition = position;
        // Where the anchors coincide this is the size itself; where they span the parent it is
        // added to that span, so (-8, -8) leaves 4 units free on each side.
        r.SizeDelta = sizeDelta;
        return r;
    }

    /// <summary>An element of a fixed height for a column layout that sets the width.</summary>
    private static UiRect Item(Component parent, string name, float height) =>
        Place(parent, name, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(100, height), pivot: new Vector2(0, 1));

    /// <summary>
    /// The inset is taken from all four sides: 6 inside the 30-unit toggle box leaves a check of
    /// 18.
    /// </summary>
    private static UiRect Stretched(Component parent, string name, float inset = 0f)
    {
        var r = parent.World.CreateObject(name, parent.Transform).Add<UiRect>();
        r.Stretch(inset, inset, inset, inset);
        return r;
    }

    private static UiImage Fill(UiRect rect) => rect.SceneObject.Add<UiImage>();

    private static UiLabel Label(UiRect rect, string text, float size, Color color)
    {
        var l = rect.SceneObject.Add<UiLabel>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        return l;
    }

    /// <summary>A centred caption under a showcase item, from the top-left of the screen.</summary>
    private static void Caption(UiRoot root, string text, Vector2 topLeft, float width)
    {
        var top = new Vector2(0, 1);
        Label(Place(root, text, top, top, topLeft, new Vector2(width, 28), pivot: top), text, 18, new Color(0.9f, 0.92f, 1f)).Alignment = UiAlign.Center;
    }

    private static UiButton MakeButton(UiRect rect, string caption, Color color)
    {
        Fill(rect).Color = color;
        // The caption is a child of the button's rectangle, and BuildControlPanel finds it there
        // to change the text.
        var label = Label(Stretched(rect, "Caption"), caption, 20, Color.White);
        label.Alignment = UiAlign.Center;
        return rect.SceneObject.Add<UiButton>();
    }

    /// <summary>A box with a checkmark and a caption beside it.</summary>
    private static UiToggle MakeToggle(UiRect rect, string caption)
    {
        // The box covers 0 to 30 from the left edge. The caption, 44 narrower than the rectangle
        // and shifted right by 22, starts at 44 and ends at the right edge.
        var box = Place(rect, "Box", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(15, 0), new Vector2(30, 30));
        Fill(box).Color = Color.White;
        var check = Fill(Stretched(box, "Check", 6));
        check.Color = new Color(0.2f, 0.7f, 0.3f);
        Label(Place(rect, "Caption", Vector2.Zero, Vector2.One, new Vector2(22, 0), new Vector2(-44, 0)), caption, 20, Color.White).Alignment = UiAlign.Left;
        var toggle = rect.SceneObject.Add<UiToggle>();
        // The toggle's own rectangle has no image, so the box's image is named as the graphic.
        toggle.TargetGraphic = box.SceneObject.Get<UiImage>();
        toggle.Checkmark = check;
        return toggle;
    }

    /// <summary>A track with a fill and a handle that follow the value.</summary>
    private static UiSlider MakeSlider(UiRect rect)
    {
        var track = Fill(Stretched(rect, "Track"));
        track.Color = new Color(0.3f, 0.3f, 0.35f);
        var fillArea = Place(rect, "Fill Area", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16, -8));
        var fill = Stretched(fillArea, "Fill");
        Fill(fill).Color = new Color(0.35f, 0.8f, 1f);
        // The area ends 8 units inside the track on both sides, half the handle's width of 16, so
        // a handle centred on either end just reaches the track's edge.
        var handleArea = Place(rect, "Handle Area", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16, 0));
        var handle = Place(handleArea, "Handle", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(16, 8));
        Fill(handle).Color = Color.White;
        var slider = rect.SceneObject.Add<UiSlider>();
        slider.TargetGraphic = handle.SceneObject.Get<UiImage>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    /// <summary>A white box with the entered text and a grey placeholder.</summary>
    private static UiTextInput MakeField(UiRect rect, string placeholder, bool password)
    {
        Fill(rect).Color = Color.White;
        var text = Label(Stretched(rect, "Text", 8), "", 20, new Color(0.1f, 0.1f, 0.12f));
        text.Alignment = UiAlign.Left;
        // Keeps the entry on a single line.
        text.Wrap = false;
        var hint = Label(Stretched(rect, "Placeholder", 8), placeholder, 20, new Color(0.55f, 0.55f, 0.6f));
        hint.Alignment = UiAlign.Left;
        var input = rect.SceneObject.Add<UiTextInput>();
        input.TextLabel = text;
        input.Placeholder = hint;
        input.IsPassword = password;
        input.CharacterLimit = 24;
        return input;
    }
}
