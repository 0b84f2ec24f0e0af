using System.Numerics;
using Koban.Engine.Rendering;

namespace Koban.Engine.UI;

/// <summary>
/// A sprite drawn over the element's rectangle, tinted by <see cref="UiGraphic.Color"/> (a plain coloured box
/// without a sprite). A fill method draws only a share of it: <see cref="FillAmount"/> (0..1) of the width, the
/// height or a full turn about the centre, starting at <see cref="FillOrigin"/>.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public UiFillMethod FillMethod { get; set; } = UiFillMethod.None;

    /// <summary>The drawn share, kept within 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise (on screen) from the origin.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The drawn part as triangles in fractions of the rectangle (x right, y up).</summary>
    public List<Vector2> FillTriangles() => FillTriangles([]);

    /// <summary>The same, into <paramref name="triangles"/> (cleared first), so a window can reuse one list every frame.</summary>
    public List<Vector2> FillTriangles(List<Vector2> triangles)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        triangles.Clear();
        UiFillGeometry.Build(FillMethod, _fillAmount, FillOrigin, FillClockwise, triangles);
        return triangles;
    }

    internal override Vector2? PreferredSize(IUiTextMeasure measure) => Sprite is { } s ? new Vector2(s.Rect.Width, s.Rect.Height) : null;
}
