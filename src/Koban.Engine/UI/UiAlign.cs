namespace Koban.Engine.UI;

/// <summary>Where content sits inside a box: one of nine positions.</summary>
public enum UiAlign
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
