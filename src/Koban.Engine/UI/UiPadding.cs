namespace Koban.Engine.UI;

/// <summary>Space kept free inside a layout container's edges, in UI units. Copies of a template get their own padding.</summary>
[Serializable]
public sealed class UiPadding
{
    public UiPadding() { }

    public UiPadding(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public int Left { get; set; }

    public int Right { get; set; }

    public int Top { get; set; }

    public int Bottom { get; set; }

    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;

    public override string ToString() => $"(left {Left}, right {Right}, top {Top}, bottom {Bottom})";
}
