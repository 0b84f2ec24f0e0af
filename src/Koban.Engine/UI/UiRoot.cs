using System.Numerics;

namespace Koban.Engine.UI;

/// <summary>
/// The top of a UI tree. A screen-space root covers the screen and turns pixels into UI units by its scale mode;
/// a world-space root is a rectangle of <see cref="UiRect.SizeDelta"/> units in the x-y plane of its transform.
/// Roots draw in <see cref="SortOrder"/> (then creation order), each tree in hierarchy order, so later elements
/// lie on top and take the pointer first.
/// </summary>
public sealed partial class UiRoot : Component
{
    public UiRootSpace Space { get; set; } = UiRootSpace.Screen;

    /// <summary>Roots with a higher order draw later (on top).</summary>
    public int SortOrder { get; set; }

    public UiScaleMode ScaleMode { get; set; } = UiScaleMode.ConstantPixels;

    /// <summary>Pixels per UI unit in <see cref="UiScaleMode.ConstantPixels"/>.</summary>
    public float ConstantScale { get; set; } = 1f;

    /// <summary>The screen size, in pixels, the layout was designed for (<see cref="UiScaleMode.ScaleWithScreen"/>).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0: scale by the width ratio; 1: by the height ratio; between: a logarithmic blend.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>
    /// Where keyboard and gamepad navigation starts: a direction or "Submit" while nothing (or an inactive object) is
    /// selected selects this control, taken from the topmost screen-space root whose one is interactable and in view.
    /// </summary>
    public UiControl? FirstSelected { get; set; }

    /// <summary>The root's rectangle (added when missing).</summary>
    public UiRect Rect => SceneObject.Get<UiRect>() ?? SceneObject.Add<UiRect>();

    /// <summary>The screen size in pixels this root lays out for.</summary>
    public Vector2 ScreenSize => World.Ui.ScreenSize;

    /// <summary>Screen pixels per UI unit (1 for world-space roots).</summary>
    public float ScaleFactor
    {
        get
        {
            if (Space == UiRootSpace.World) return 1f;
            if (ScaleMode == UiScaleMode.ConstantPixels) return ConstantScale > 0f ? ConstantScale : 1f;
            var screen = ScreenSize;
            var reference = ReferenceResolution;
            if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
            var logW = MathF.Log2(screen.X / reference.X);
            var logH = MathF.Log2(screen.Y / reference.Y);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    protected internal override void OnCreated() => _ = Rect;

    internal Vector2 RootSize(UiRect rect) => Space == UiRootSpace.World ? rect.SizeDelta : ScreenSize / ScaleFactor;

    internal Matrix4x4 RootMatrix(UiRect rect)
    {
        if (Space == UiRootSpace.World) return Transform.LocalToWorld;
        var f = ScaleFactor;
        return Matrix4x4.CreateScale(f, f, 1f) * Matrix4x4.CreateTranslation(new Vector3(rect.Pivot * ScreenSize, 0f));
    }
}
