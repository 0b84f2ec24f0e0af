using System.Numerics;

namespace Koban.Engine;

/// <summary>Argument checks shared by the engine's settable values.</summary>
internal static class Guard
{
    /// <summary><paramref name="value"/> when it is finite and not negative; otherwise throws naming <paramref name="name"/>.</summary>
    public static float FiniteNotNegative(float value, string name) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(name, value, "Must be finite and not negative.");

    /// <summary>Throws naming <paramref name="name"/> unless every component of <paramref name="value"/> is finite.</summary>
    public static void Finite(Vector3 value, string name)
    {
        if (!value.IsFinite()) throw new ArgumentException($"{name} {value} is not finite.", name);
    }
}
