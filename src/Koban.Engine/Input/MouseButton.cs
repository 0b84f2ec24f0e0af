namespace Koban.Engine;

/// <summary>Mouse buttons. A touch screen reports its first finger as <see cref="Left"/>.</summary>
public enum MouseButton
{
    Left,
    Right,
    Middle,

    /// <summary>The side button that goes back in a browser.</summary>
    Back,

    /// <summary>The side button that goes forward in a browser.</summary>
    Forward,
}
