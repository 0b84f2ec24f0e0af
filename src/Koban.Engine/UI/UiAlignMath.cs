namespace Koban.Engine.UI;

/// <summary>Fractions of an alignment: 0 left, 0.5 centre, 1 right; 0 top, 0.5 middle, 1 bottom (down from the top).</summary>
internal static class UiAlignMath
{
    public static float Horizontal(UiAlign a) => (int)a % 3 * 0.5f;

    public static float FromTop(UiAlign a) => (int)a / 3 * 0.5f;
}
