using System.Numerics;

namespace Koban.Engine;

/// <summary>
/// Argument checks shared by the engine's settable values and calls. Each returns the value when it passes and
/// otherwise throws naming <c>name</c>, with <c>message</c> when given (a plain statement of the rule otherwise).
/// </summary>
internal static class Guard
{
    /// <summary>A finite number.</summary>
    public static float Finite(float value, string name, string? message = null) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, message ?? "Must be a finite number.");

    /// <summary>A finite number.</summary>
    public static double Finite(double value, string name, string? message = null) =>
        double.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, message ?? "Must be a finite number.");

    /// <summary>A finite number of 0 or more.</summary>
    public static float FiniteNotNegative(float value, string name, string? message = null) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(name, value, message ?? "Must be finite and not negative.");

    /// <summary>A finite number above 0.</summary>
    public static float Positive(float value, string name, string? message = null) =>
        float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(name, value, message ?? "Must be finite and positive.");

    /// <summary>A finite number above 0.</summary>
    public static double Positive(double value, string name, string? message = null) =>
        double.IsFinite(value) && value > 0.0 ? value : throw new ArgumentOutOfRangeException(name, value, message ?? "Must be finite and positive.");

    /// <summary>Any number, infinities included, but not NaN.</summary>
    public static float NotNaN(float value, string name, string? message = null) =>
        !float.IsNaN(value) ? value : throw new ArgumentException(message ?? $"{name} is not a number.", name);

    /// <summary>A vector whose every component is finite.</summary>
    public static Vector3 Finite(Vector3 value, string name) =>
        value.IsFinite() ? value : throw new ArgumentException($"{name} {value} is not finite.", name);

    /// <summary>A point whose both coordinates are finite.</summary>
    public static Vector2 Finite(Vector2 value, string name, string? message = null) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : throw new ArgumentOutOfRangeException(name, value, message ?? "Must be finite.");

    /// <summary>A layer index, 0 to 31.</summary>
    public static int Layer(int value, string name) =>
        (uint)value <= 31 ? value : throw new ArgumentOutOfRangeException(name, value, "Layers run from 0 to 31.");
}
