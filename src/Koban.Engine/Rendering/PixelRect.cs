namespace Koban.Engine.Rendering;

/// <summary>A rectangle of texture pixels: x and y of its bottom-left pixel (y = 0 is the bottom row), width and height.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;

    public int YMax => Y + Height;
}
