using System.Numerics;

namespace Koban.Engine.UI;

/// <summary>
/// An axis-aligned rectangle: left or bottom edge <see cref="X"/>/<see cref="Y"/> and a size. Which way y grows
/// depends on the space: UI layout space grows up, screen and GUI space grow down.
/// </summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMin => X;

    public float YMin => Y;

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##}, {Height:0.##})";
}
