/*
 * Checks what the UI hands over for drawing. The fill tests have UiFillGeometry write triangles
 * into a plain list and measure them in a unit square with y up. The other tests build a small
 * tree with UiKit, change it, and read the outcome from the draw items that CollectDrawItems
 * returns, mostly through ItemOf. Property changes show up at the next collection, while pointer
 * changes need a host step first.
 */
using System.Numerics;
using Koban.Engine.UI;

namespace Koban.Engine.Tests.UI;

public class UiDrawTests
{
    /// <summary>
    /// Radial amounts here are multiples of 1/8 because each 45° sector of the unit square is a
    /// triangle of area 0.5 · 0.5 · 0.5 = 0.125, so area equals amount. Other amounts break that:
    /// 0.3 sweeps 108° and covers about 0.29. None ignores the amount, so 0.2 still fills the whole
    /// square.
    /// </summary>
    [Theory]
    [InlineData(UiFillMethod.Radial360, 0f, 0f)]
    [InlineData(UiFillMethod.Radial360, 0.125f, 0.125f)]
    [InlineData(UiFillMethod.Radial360, 0.5f, 0.5f)]
    [InlineData(UiFillMethod.Radial360, 0.875f, 0.875f)]
    [InlineData(UiFillMethod.Radial360, 1f, 1f)]
    [InlineData(UiFillMethod.Horizontal, 0.4f, 0.4f)]
    [InlineData(UiFillMethod.Vertical, 0.7f, 0.7f)]
    [InlineData(UiFillMethod.None, 0.2f, 1f)]
    public void Fills_cover_their_share_of_the_rectangle(UiFillMethod method, float amount, float area)
    {
        var tris = new List<Vector2>();
        UiFillGeometry.Build(method, amount, 0, true, tris);
        Assert.Equal(area, UiFillGeometry.Area(tris), 4);
        // The small margin allows for float rounding at the edges. Assert.All passes on an empty
        // list, so for amount 0 the area check above carries the case.
        Assert.All(tris, p => Assert.True(p.X is >= -1e-5f and <= 1.00001f && p.Y is >= -1e-5f and <= 1.00001f, $"{p} is outside"));
    }

    [Fact]
    public void A_radial_fill_ends_on_the_edge_at_its_swept_angle()
    {
        var tris = new List<Vector2>();
        UiFillGeometry.Build(UiFillMethod.Radial360, 0.3f, 0, true, tris);
        // From straight down, 108° clockwise ends at 162° (counter-clockwise from +x): on the left edge.
        var end = tris[^1];
        // The last vertex is taken as the end of the sweep. 162° is 18° above the left-pointing
        // axis, so the ray from the centre meets x = 0 at 0.5 + 0.5 · tan 18° ≈ 0.662.
        Assert.Equal(0f, end.X, 4);
        Assert.Equal(0.5f + 0.5f * MathF.Tan(18f * MathF.PI / 180f), end.Y, 4);
        // The second vertex is where the sweep starts, the middle of the bottom edge, so this test
        // depends on the vertex order Build writes.
        Assert.Equal(0.5f, tris[1].X, 4);
        Assert.Equal(0f, tris[1].Y, 4);
    }

    [Theory]
    // origin, clockwise → the side of the centre a quarter fill covers
    [InlineData(0, true, -1f, -1f)]
    [InlineData(0, false, 1f, -1f)]
    [InlineData(1, true, 1f, -1f)]
    [InlineData(2, true, 1f, 1f)]
    [InlineData(3, true, -1f, 1f)]
    public void A_radial_quarter_starts_at_its_origin_and_turns_its_way(int origin, bool clockwise, float sideX, float sideY)
    {
        var tris = new List<Vector2>();
        UiFillGeometry.Build(UiFillMethod.Radial360, 0.25f, origin, clockwise, tris);
        // This is the plain mean of the vertices, not weighted by area, taken relative to the
        // centre; its signs are enough to name the quarter.
        var centroid = tris.Aggregate(Vector2.Zero, (s, p) => s + p) / tris.Count - new Vector2(0.5f);
        // Rounding first turns float noise around zero into 0, which matches neither 1 nor -1, so
        // a fill lying evenly about the centre fails.
        Assert.Equal(sideX, MathF.Sign(MathF.Round(centroid.X, 3)));
        Assert.Equal(sideY, MathF.Sign(MathF.Round(centroid.Y, 3)));
    }

    [Fact]
    public void Horizontal_fill_from_the_right_keeps_the_right_part()
    {
        var tris = new List<Vector2>();
        // Origin 1 means the right edge here, so a quarter fill spans x from 0.75 to 1.
        UiFillGeometry.Build(UiFillMethod.Horizontal, 0.25f, 1, true, tris);
        Assert.Equal(0.75f, tris.Min(p => p.X), 5);
        Assert.Equal(1f, tris.Max(p => p.X), 5);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_is_clamped_when_drawn()
    {
        using var kit = new UiKit();
        var outer = kit.Rect("Outer", kit.Root, 0, 0, 400, 400);
        var outerGroup = outer.SceneObject.Add<UiGroup>();
        var inner = kit.Rect("Inner", outer, 0, 0, 200, 200);
        var innerGroup = inner.SceneObject.Add<UiGroup>();
        var image = inner.SceneObject.Add<UiImage>();
        image.Color = new Color(1, 0, 0, 0.8f);
        outerGroup.Alpha = 0.5f;
        innerGroup.Alpha = 0.5f;
        // 0.8 of the image times 0.5 and 0.5 from the two groups.
        Assert.Equal(0.2f, ItemOf(kit, image)!.Value.Color.A, 4);
        // Each group is clamped before multiplying: 0.8 · 0.5 · 1 = 0.4, where an unclamped 1.5
        // would give 0.6.
        innerGroup.Alpha = 1.5f;
        Assert.Equal(0.4f, ItemOf(kit, image)!.Value.Color.A, 4);
        innerGroup.Alpha = -0.5f;
        Assert.Null(ItemOf(kit, image));
        // Both groups are negative now. Multiplied unclamped they would give a positive alpha and
        // the image would reappear.
        outerGroup.Alpha = -1f;
        Assert.Null(ItemOf(kit, image));
        // The outer group is still at -1, so getting the image's own 0.8 back shows that it no
        // longer counts.
        innerGroup.IgnoreParentGroups = true;
        innerGroup.Alpha = 1f;
        Assert.Equal(0.8f, ItemOf(kit, image)!.Value.Color.A, 4);
    }

    [Fact]
    public void Items_come_in_sort_order_then_hierarchy_order_and_disabled_ones_are_left_out()
    {
        using var kit = new UiKit();
        var late = kit.NewRoot("Late", sortOrder: 2);
        var a = kit.Rect("A", kit.Root, 0, 0, 10, 10).SceneObject.Add<UiImage>();
        var b = kit.Rect("B", a, 0, 0, 10, 10).SceneObject.Add<UiLabel>();
        b.Text = "見出し";
        var c = kit.Rect("C", late, 0, 0, 10, 10).SceneObject.Add<UiTextureImage>();
        var d = kit.Rect("D", kit.Root, 0, 0, 10, 10).SceneObject.Add<UiImage>();
        // Moves A, with B below it, behind D, so the expected order d, a, b differs from the order
        // of creation.
        b.Transform.Parent!.SceneObject.Transform.SetAsLastSibling();
        var items = kit.World.Ui.CollectDrawItems();
        Assert.Equal([d, a, b, c], items.Select(i => i.Graphic));
        Assert.Equal([UiDrawKind.Image, UiDrawKind.Image, UiDrawKind.Label, UiDrawKind.Texture], items.Select(i => i.Kind));
        d.Enabled = false;
        // Deactivating A's object also drops B, which sits below it, while D goes through its own
        // Enabled flag.
        a.SceneObject.SetActive(false);
        Assert.Equal([c], kit.World.Ui.CollectDrawItems().Select(i => i.Graphic));
    }

    [Fact]
    public void A_button_tints_its_image_by_state()
    {
        using var kit = new UiKit();
        var button = kit.Button("B", kit.Root, 100, 100);
        var image = button.SceneObject.Get<UiImage>()!;
        button.Tints = new UiTintSet(Color.White, new Color(0.5f, 0.5f, 0.5f), new Color(0.25f, 0.25f, 0.25f), Color.White, new Color(1, 1, 1, 0.5f));
        Assert.Equal(1f, ItemOf(kit, image)!.Value.Color.R);
        // The button spans 100 to 140 units up from the bottom, which is 580 to 620 from the top,
        // so this point lies inside it.
        kit.PointAt(120, 600);
        kit.Host.Step();
        Assert.Equal(0.5f, ItemOf(kit, image)!.Value.Color.R);
        kit.Host.Input.SetPrimary(true);
        kit.Host.Step();
        Assert.Equal(0.25f, ItemOf(kit, image)!.Value.Color.R);
        // No step follows: the disabled tint is picked up at the next collection. It is checked by
        // alpha because its red equals that of the normal tint.
        button.Interactable = false;
        Assert.Equal(0.5f, ItemOf(kit, image)!.Value.Color.A);
    }

    [Fact]
    public void A_target_graphic_below_its_control_takes_the_controls_tint_and_a_caption_beside_it_does_not()
    {
        using var kit = new UiKit();
        var slider = kit.Rect("Slider", kit.Root, 100, 300, 200, 20).SceneObject.Add<UiSlider>();
        // The extra Handle Area level puts the target two levels below the slider, so looking at
        // the direct parent would not find the control.
        var handle = kit.Rect("Handle", kit.Rect("Handle Area", slider, 0, 0, 200, 20), 90, 0, 20, 20).SceneObject.Add<UiImage>();
        var caption = kit.Rect("Caption", slider, 0, 0, 200, 20).SceneObject.Add<UiLabel>();
        caption.Text = "Speed";
        slider.TargetGraphic = handle;
        var gold = new Color(1f, 0.8f, 0.2f);
        slider.Tints = UiTintSet.Default with { Selected = gold };
        kit.World.Ui.Selected = slider.SceneObject;
        Assert.Equal(gold, ItemOf(kit, handle)!.Value.Color);
        Assert.Equal(caption.Color, ItemOf(kit, caption)!.Value.Color);
    }

    [Fact]
    public void A_world_space_root_lies_in_its_transform_plane_and_projects_through_the_main_camera()
    {
        using var kit = new UiKit();
        var camera = kit.World.CreateObject("Camera").Add<Koban.Engine.Rendering.Camera>();
        camera.SceneObject.Tag = Koban.Engine.Rendering.Camera.MainCameraTag;
        var barRoot = kit.NewRoot("Bar");
        barRoot.Space = UiRootSpace.World;
        barRoot.Rect.SizeDelta = new Vector2(2, 0.5f);
        barRoot.Transform.Position = new Vector3(0, 0, 10);
        var fill = kit.World.CreateObject("Fill", barRoot.Transform).Add<UiRect>();
        fill.Stretch();
        var image = fill.SceneObject.Add<UiImage>();
        var q = ItemOf(kit, image)!.Value.Quad;
        // The root is 2 × 0.5 world units around its position, giving corners at ±1 and ±0.25 in
        // the plane z = 10.
        Assert.Equal(new Vector3(-1, -0.25f, 10), q.BottomLeft);
        Assert.Equal(new Vector3(1, 0.25f, 10), q.TopRight);
        var screen = kit.World.Ui.ProjectToScreen(q)!.Value.Bounds();
        Assert.Equal(640f, screen.Center.X, 2);
        Assert.Equal(360f, screen.Center.Y, 2);
        // The bar faces the camera, so its 2 : 0.5 proportions should survive projection as about
        // 4 : 1.
        Assert.True(screen.Width > screen.Height * 3.9f && screen.Width < screen.Height * 4.1f);
        // The bar is drawn over this very point, yet the pointer query finds nothing on it.
        Assert.Null(kit.World.Ui.Raycast(new Vector2(640, 360)));
    }

    /// <summary>
    /// Collects afresh on each call, so it reflects changes made just before. Returns the graphic's
    /// first item that is not Solid, or null when it has none, which is how tests see that
    /// something is not drawn.
    /// </summary>
    private static UiDrawItem? ItemOf(UiKit kit, UiGraphic g)
    {
        foreach (var i in kit.World.Ui.CollectDrawItems())
            if (i.Graphic == g && i.Kind != UiDrawKind.Solid) return i;
        return null;
    }
}
