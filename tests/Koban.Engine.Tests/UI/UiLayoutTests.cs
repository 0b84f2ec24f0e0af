/*
 * Checks where the layout code puts elements and how large it makes them, from plain anchors
 * through screen scaling to row and column containers and wrapped text. Most tests build a tree
 * with UiKit, trigger layout if containers are involved, and compare ScreenRect with hand-computed
 * numbers. Element positions run up from the bottom-left while ScreenRect runs down from the top,
 * so an expected top is the screen height minus the element's bottom and its height. Containers
 * place children on RebuildLayoutNow, UpdateAllLayouts, a host step or CollectDrawItems; reading
 * ScreenRect does not trigger it.
 */
using System.Numerics;
using Koban.Engine.UI;

namespace Koban.Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// The size delta is added to the span between the anchors. With anchors 0 to 1 on both axes, a
    /// delta of (-40, -20) gives 1240 × 700, centred at (20, 10). With x anchors 0.25 to 0.75 and
    /// no delta, the element runs from 320 to 960, 640 wide.
    /// </summary>
    [Theory]
    // anchors, pivot, anchored position, size delta → screen rect (x, y from the top, w, h) on 1280×720
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 540f, 310f, 200f, 100f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -20f, 200f, 100f, 10f, 20f, 200f, 100f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 50f, 50f, 1220f, 660f, 50f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1240f, 700f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 60f, 0f, 660f, 1280f, 60f)]
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0f, 0.5f, 0f, 0f, 0f, 30f, 320f, 345f, 640f, 30f)]
    public void Anchors_pivot_and_offsets_give_the_screen_rectangle(float aMinX, float aMinY, float aMaxX, float aMaxY,
        float pX, float pY, float posX, float posY, float dW, float dH, float x, float y, float w, float h)
    {
        using var kit = new UiKit();
        // Created directly because kit.Rect would set the anchors and pivot to the bottom-left.
        var r = kit.World.CreateObject("E", kit.Root.Transform).Add<UiRect>();
        r.AnchorMin = new Vector2(aMinX, aMinY);
        r.AnchorMax = new Vector2(aMaxX, aMaxY);
        r.Pivot = new Vector2(pX, pY);
        r.AnchoredPosition = new Vector2(posX, posY);
        r.SizeDelta = new Vector2(dW, dH);
        AssertRect(new RectF(x, y, w, h), r.ScreenRect);
    }

    [Fact]
    public void Nested_rectangles_follow_the_parent_scale_and_size()
    {
        using var kit = new UiKit();
        var panel = kit.Rect("Panel", kit.Root, 100, 100, 400, 200);
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var child = kit.World.CreateObject("Child", panel.Transform).Add<UiRect>();
        child.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        // The panel's pivot is its bottom-left at (100, 100) up from the bottom; it draws at half size.
        AssertRect(new RectF(100, 720 - 100 - 100, 200, 100), panel.ScreenRect);
        // Size is in the element's own units, before the panel's scale: 400 - 10 - 30 = 360 and
        // 200 - 20 - 40 = 140.
        Assert.Equal(new Vector2(360, 140), child.Size);
        // The scale halves the insets too: left is 100 + 10 / 2 = 105, the bottom lies 100 + 20 /
        // 2 = 110 up, and the height is 140 / 2 = 70.
        AssertRect(new RectF(105, 720 - 110 - 70, 180, 70), child.ScreenRect);
    }

    /// <summary>
    /// Match 0 follows the width ratio and 1 the height ratio. In between the blend is geometric:
    /// ratios 2 and 1 at 0.5 give √2 ≈ 1.414, not the average 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(2560, 1440, 0f, 2f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.4142136f)]
    public void Scale_with_screen_blends_width_and_height(int w, int h, float match, float factor)
    {
        using var kit = new UiKit(w, h);
        kit.Root.ScaleMode = UiScaleMode.ScaleWithScreen;
        kit.Root.ReferenceResolution = new Vector2(1280, 720);
        kit.Root.MatchWidthOrHeight = match;
        Assert.Equal(factor, kit.Root.ScaleFactor, 4);
        var e = kit.Rect("E", kit.Root, 10, 10, 100, 50);
        Assert.Equal(100 * factor, e.ScreenRect.Width, 3);
        // The root measures itself in scaled units, so at factor 2 a 2560 × 720 screen is 1280 ×
        // 360 to its children.
        Assert.Equal(w / factor, kit.Root.Rect.Size.X, 0.01f);
        Assert.Equal(h / factor, kit.Root.Rect.Size.Y, 0.01f);
    }

    [Fact]
    public void Column_places_children_inside_padding_with_spacing_and_alignment()
    {
        using var kit = new UiKit();
        var panel = kit.Rect("Panel", kit.Root, 0, 0, 300, 400);
        var column = panel.SceneObject.Add<UiColumnLayout>();
        column.Padding = new UiPadding(left: 15, right: 5, top: 10, bottom: 0);
        column.Spacing = 8;
        column.ChildAlignment = UiAlign.TopRight;
        // With expansion off the children stay packed at the aligned corner and the panel's spare
        // height is left empty.
        column.ForceExpandWidth = column.ForceExpandHeight = false;
        var a = kit.Rect("A", panel, 0, 0, 100, 30);
        var b = kit.Rect("B", panel, 0, 0, 50, 20);
        var hidden = kit.Rect("Hidden", panel, 0, 0, 50, 20);
        hidden.SceneObject.SetActive(false);
        kit.World.Ui.RebuildLayoutNow(panel);
        // Panel top is at 720 - 400 = 320 on screen; right inner edge at 300 - 5.
        AssertRect(new RectF(195, 330, 100, 30), a.ScreenRect);
        // B starts below A and the spacing, 330 + 30 + 8 = 368, and its right edge meets the same
        // inner edge at 295, so its left is 245.
        AssertRect(new RectF(245, 368, 50, 20), b.ScreenRect);
    }

    /// <summary>
    /// The toast starts at x = 10, so the expected value is 10 plus the padding. A negative padding
    /// is accepted and pushes the content out past the toast's left edge.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(25, 35f)]
    [InlineData(-7, 3f)]
    public void Left_padding_moves_a_row_and_takes_effect_on_rebuild(int left, float expectedX)
    {
        using var kit = new UiKit();
        var toast = kit.Rect("Toast", kit.Root, 10, 100, 400, 50);
        var row = toast.SceneObject.Add<UiRowLayout>();
        row.ForceExpandWidth = false;
        var content = kit.Rect("Content", toast, 0, 0, 120, 50);
        // Edited in place on the row's existing padding; the rebuild below reads the new value.
        row.Padding.Left = left;
        kit.World.Ui.RebuildLayoutNow(toast);
        Assert.Equal(expectedX, content.ScreenRect.X, 3);
    }

    [Fact]
    public void Row_controlling_size_shares_free_space_by_flexibility()
    {
        using var kit = new UiKit();
        var bar = kit.Rect("Bar", kit.Root, 0, 0, 500, 60);
        var row = bar.SceneObject.Add<UiRowLayout>();
        // The row now sets the sizes of its children, so the 1 × 1 they are created with has no
        // effect on the result.
        row.ControlChildWidth = row.ControlChildHeight = true;
        // Without forced expansion the fixed item, which has no flexible width, takes no share of
        // the free space.
        row.ForceExpandWidth = false;
        row.Padding = new UiPadding(10, 10, 5, 5);
        row.Spacing = 20;
        var fixedItem = kit.Rect("Fixed", bar, 0, 0, 1, 1);
        fixedItem.SceneObject.Add<UiLayoutItem>().PreferredWidth = 100;
        var grow1 = kit.Rect("Grow1", bar, 0, 0, 1, 1);
        var l1 = grow1.SceneObject.Add<UiLayoutItem>();
        l1.PreferredWidth = 50;
        l1.FlexibleWidth = 1;
        var grow3 = kit.Rect("Grow3", bar, 0, 0, 1, 1);
        var l3 = grow3.SceneObject.Add<UiLayoutItem>();
        l3.PreferredWidth = 50;
        l3.FlexibleWidth = 3;
        kit.World.Ui.RebuildLayoutNow(bar);
        // Inner width 480, spacing 40, preferred 200: 240 left over, shared 1:3.
        Assert.Equal(100, fixedItem.Size.X, 3);
        // Preferred 50 plus a quarter of 240; the next one gets 50 plus three quarters, 230.
        Assert.Equal(110, grow1.Size.X, 3);
        Assert.Equal(230, grow3.Size.X, 3);
        // Height is the bar's 60 less 5 of padding above and below.
        Assert.Equal(50, grow3.Size.Y, 3);
        Assert.Equal(10 + 100 + 20 + 110 + 20, grow3.ScreenRect.X, 3);
    }

    [Fact]
    public void Nested_containers_size_to_their_content_and_text()
    {
        using var kit = new UiKit();
        var outer = kit.Rect("Outer", kit.Root, 0, 0, 600, 400);
        var column = outer.SceneObject.Add<UiColumnLayout>();
        column.ControlChildWidth = column.ControlChildHeight = true;
        column.ForceExpandWidth = column.ForceExpandHeight = false;
        // The 1 × 1 is a placeholder: the outer column controls sizes, and asks the inner row for
        // the size its own children need.
        var inner = kit.Rect("Inner", outer, 0, 0, 1, 1);
        var row = inner.SceneObject.Add<UiRowLayout>();
        row.ControlChildWidth = row.ControlChildHeight = true;
        row.ForceExpandWidth = row.ForceExpandHeight = false;
        row.Padding = new UiPadding(4, 4, 2, 2);
        row.Spacing = 6;
        var label = kit.Rect("Label", inner, 0, 0, 1, 1).SceneObject.Add<UiLabel>();
        label.Text = "abcd";
        label.FontSize = 20;
        var icon = kit.Rect("Icon", inner, 0, 0, 1, 1);
        icon.SceneObject.Add<UiLayoutItem>().PreferredWidth = 30;
        kit.World.Ui.RebuildLayoutNow(outer);
        // Taken from the text measure rather than written as a number, so the test checks the
        // adding up of padding, spacing and children, not the glyph widths.
        var textWidth = EstimatedTextMeasure.Instance.LineWidth("abcd", 20);
        Assert.Equal(4 + textWidth + 6 + 30 + 4, inner.Size.X, 3);
        Assert.Equal(2 + EstimatedTextMeasure.Instance.LineHeight(20) + 2, inner.Size.Y, 3);
    }

    [Fact]
    public void Layout_runs_every_frame_so_late_children_are_placed_before_drawing()
    {
        using var kit = new UiKit();
        var panel = kit.Rect("Panel", kit.Root, 0, 0, 200, 200);
        var column = panel.SceneObject.Add<UiColumnLayout>();
        column.ForceExpandHeight = false;
        var first = kit.Rect("First", panel, 0, 0, 50, 50);
        kit.Host.Step();
        var second = kit.Rect("Second", panel, 0, 0, 50, 50);
        // Second is added after the frame that placed First, and put before it, so First has to
        // move as well.
        second.Transform.SetAsFirstSibling();
        // There is no step or rebuild in between: collecting the items lays the tree out. The
        // panel's top is at 720 - 200 = 520, so Second lands there and First 50 lower.
        kit.World.Ui.CollectDrawItems();
        Assert.Equal(520f, second.ScreenRect.Y, 3);
        Assert.Equal(570f, first.ScreenRect.Y, 3);
    }

    [Fact]
    public void A_rebuild_places_its_own_subtree_at_once_and_a_forced_update_every_root()
    {
        using var kit = new UiKit();
        var other = kit.NewRoot("Other", sortOrder: 1);
        var left = Column(kit, kit.Root, "Left", 0);
        var right = Column(kit, other, "Right", 600);
        // Runs a frame while both columns are still empty, so the children added next have not
        // been through any layout.
        kit.Host.Step();
        var a = kit.Rect("A", left, 0, 0, 50, 40);
        var b = kit.Rect("B", right, 0, 0, 50, 40);
        // Where they were created: the bottom-left corners of their panels.
        AssertRect(new RectF(0, 680, 50, 40), a.ScreenRect);

        // Covers the left panel and what is below it. The right panel belongs to another root and
        // B keeps its old place until the update of all roots.
        kit.World.Ui.RebuildLayoutNow(left);
        // The panels' tops lie at 720 - 300 = 420; the columns keep 10 units free above.
        AssertRect(new RectF(0, 430, 50, 40), a.ScreenRect);
        AssertRect(new RectF(600, 680, 50, 40), b.ScreenRect);

        kit.World.Ui.UpdateAllLayouts();
        AssertRect(new RectF(600, 430, 50, 40), b.ScreenRect);
    }

    /// <summary>
    /// A 200 × 300 panel standing on the bottom edge of its root. Height expansion is off so that a
    /// single child sits right under the top padding instead of being spread over the panel.
    /// </summary>
    private static UiRect Column(UiKit kit, Component parent, string name, float x)
    {
        var panel = kit.Rect(name, parent, x, 0, 200, 300);
        var column = panel.SceneObject.Add<UiColumnLayout>();
        column.Padding.Top = 10;
        column.ForceExpandHeight = false;
        return panel;
    }

    [Fact]
    public void Wrapped_text_breaks_at_spaces_and_inside_japanese_runs()
    {
        var m = EstimatedTextMeasure.Instance;
        // The width holds "one two" with one unit to spare, so "three" wraps. The space at the
        // break belongs to neither line.
        var lines = UiTextLayout.Lay("one two three", 10, new Vector2(m.LineWidth("one two", 10) + 1, 100), UiAlign.TopLeft, true, m);
        Assert.Equal(["one two", "three"], lines.Select(l => l.Text));
        // There are no spaces to break at, so lines break between characters: three fit into 35
        // units at size 10, and the seven split as 3, 3 and 1.
        var jp = UiTextLayout.Lay("ログインに成功", 10, new Vector2(35, 100), UiAlign.TopLeft, true, m);
        Assert.Equal(["ログイ", "ンに成", "功"], jp.Select(l => l.Text));
        var centred = UiTextLayout.Lay("ab", 10, new Vector2(100, 50), UiAlign.Center, false, m);
        // Centring leaves half of the free space before the text on each axis.
        Assert.Equal(new Vector2((100 - m.LineWidth("ab", 10)) / 2, (50 - m.LineHeight(10)) / 2), centred[0].Offset);
    }

    /// <summary>
    /// Compares each component with an absolute tolerance of 0.001, since scaling and anchors leave
    /// float rounding. A NaN makes its comparison false and so fails. Internal rather than private,
    /// so other tests in the assembly can use it.
    /// </summary>
    internal static void AssertRect(RectF expected, RectF actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f &&
                    MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            $"expected {expected}, got {actual}");
    }
}
