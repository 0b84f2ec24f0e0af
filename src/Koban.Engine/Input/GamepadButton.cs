namespace Koban.Engine;

/// <summary>Gamepad buttons by position; the face buttons are named by compass point.</summary>
public enum GamepadButton
{
    /// <summary>Bottom face button (A on an Xbox pad, cross on a PlayStation pad).</summary>
    South,

    /// <summary>Right face button (B, circle).</summary>
    East,

    /// <summary>Left face button (X, square).</summary>
    West,

    /// <summary>Top face button (Y, triangle).</summary>
    North,

    LeftShoulder,
    RightShoulder,

    /// <summary>The left centre button (Back, View, Select, Share).</summary>
    Select,

    /// <summary>The right centre button (Start, Menu, Options).</summary>
    Start,

    /// <summary>Pressing the left stick in.</summary>
    LeftStick,

    /// <summary>Pressing the right stick in.</summary>
    RightStick,

    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
