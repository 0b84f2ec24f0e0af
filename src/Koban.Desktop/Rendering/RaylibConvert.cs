using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Koban.Desktop.Rendering;

/// <summary>Conversions between engine values and Raylib's.</summary>
internal static class RaylibConvert
{
    /// <summary>
    /// Raylib reads a matrix as column vectors (v' = M·v) while the engine's are row vectors (v' = v·M): the same
    /// transform is the transpose.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 engineMatrix) => Matrix4x4.Transpose(engineMatrix);

    public static RlColor ToRaylib(Engine.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector4 ToVector(Engine.Color c) => new(c.R, c.G, c.B, c.A);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
