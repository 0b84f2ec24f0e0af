/*
 * Draws the items the world's UI collects, in the order given, as textured or plain triangles and
 * text lines. Draw first hands over the text measure and starts a new frame in the texture store
 * and layout cache, then sends each item through DrawItem. World-space items are projected to the
 * screen there and get a scale of their own. The scratch lists and caches are reused between
 * frames, so Draw must not be re-entered.
 */
using System.Numerics;
using Koban.Desktop.Rendering;
using Koban.Engine;
using Koban.Engine.UI;
using Raylib_cs;

namespace Koban.Desktop.Ui;

/// <summary>
/// Draws the retained UI over the 3D picture: every root in sort order, images with their fill (radial included),
/// texture images, texts in the window font and the caret of the text being edited. World-space roots are
/// projected through the main camera. Also hands the font's metrics to the world's UI, so layout measures what is drawn.
/// </summary>
public sealed class UiOverlay : IOverlayDrawer, IDisposable
{
    private readonly GpuResources _textures = new();
    private FontTextMeasure? _measure;
    private readonly List<UiDrawItem> _items = [];
    private readonly List<Vector2> _fill = [];
    private readonly TextLayoutCache _layouts = new();

    /// <summary>Under the immediate-mode GUI.</summary>
    public int Order => 100;

    public void Draw(OverlayContext context)
    {
        var world = context.World;
        if (_measure?.Text != context.Text) _measure = new FontTextMeasure(context.Text);
        world.Ui.TextMeasure = _measure;
        _textures.BeginFrame();
        _layouts.BeginFrame();
        // Culling is off so that triangles of either winding show, such as those of a mirrored or
        // turned quad.
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var item in world.Ui.CollectDrawItems(_items)) DrawItem(world, item);
        }
        finally
        {
            // Queued triangles are only drawn at a flush, so this must come before culling
            // returns. The finally block restores the state even when an item throws.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawItem(World world, UiDrawItem item)
    {
        var quad = item.Quad;
        var scale = item.PixelsPerUnit;
        if (item.Root.Space == UiRootSpace.World)
        {
            // An item whose quad cannot be projected is skipped.
            if (world.Ui.ProjectToScreen(quad) is not { } projected) return;
            var local = item.Graphic.Rect.LocalRect;
            // Pixels per unit come from the projected left edge: 50 pixels for a local height of
            // 200 give 0.25, so a size 24 label is drawn at 6 pixels. A zero height keeps the
            // item's own scale.
            scale = local.Height > 0 ? Vector3.Distance(projected.TopLeft, projected.BottomLeft) / local.Height : scale;
            quad = projected;
        }
        switch (item.Graphic)
        {
            case UiImage image when item.Kind == UiDrawKind.Image:
                DrawImage(image, quad, item.Color);
                break;
            case UiTextureImage raw when item.Kind == UiDrawKind.Texture:
                if (raw.Texture is { } t)
                    UiPainter.Textured(quad, item.Color, _textures.Texture(t), raw.UvRect.Min, raw.UvRect.Max);
                else UiPainter.Solid(quad, item.Color);
                break;
            case UiLabel label when item.Kind == UiDrawKind.Label:
                // Lines are laid out in local units and scaled only when drawn, so a changing
                // scale does not cause a new layout. Only the top-left corner is used, so text
                // stays upright on a tilted quad.
                UiPainter.Lines(_measure!, _layouts.Lines(label, _measure!), new Vector2(quad.TopLeft.X, quad.TopLeft.Y), label.FontSize, scale, item.Color);
                break;
            default:
                if (item.Kind == UiDrawKind.Solid) UiPainter.Solid(quad, item.Color);
                break;
        }
    }

    private void DrawImage(UiImage image, UiQuad quad, Engine.Color color)
    {
        // Fill points are fractions of the quad; fewer than three draw nothing.
        var fill = image.FillTriangles(_fill);
        if (image.Sprite is not { } sprite)
        {
            UiPainter.Triangles(quad, fill, color, null, Vector2.Zero, Vector2.One);
            return;
        }
        var tex = sprite.Texture;
        var r = sprite.Rect;
        // Pixel edges become texture fractions: a sprite from x 32 to 64 in a texture 128 wide
        // spans 0.25 to 0.5.
        var uvMin = new Vector2((float)r.X / tex.Width, (float)r.Y / tex.Height);
        var uvMax = new Vector2((float)r.XMax / tex.Width, (float)r.YMax / tex.Height);
        UiPainter.Triangles(quad, fill, color, _textures.Texture(tex), uvMin, uvMax);
    }

    public void Dispose() => _textures.Dispose();
}
