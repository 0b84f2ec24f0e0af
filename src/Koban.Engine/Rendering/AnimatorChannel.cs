using System.Numerics;

namespace Koban.Engine.Rendering;

/// <summary>Which transform value a pose channel writes.</summary>
internal enum AnimatorChannelKind : byte
{
    Position,
    Rotation,
    Scale,
}

/// <summary>One value of a pose: a bound transform (by index), which value, and the value (a quaternion as x, y, z, w).</summary>
internal readonly record struct AnimatorChannel(int Binding, AnimatorChannelKind Kind, Vector4 Value);
