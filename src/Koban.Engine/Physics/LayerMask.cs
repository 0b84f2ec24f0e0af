namespace Koban.Engine.Physics;

/// <summary>Helpers for layer masks: 32-bit sets of layers, bit i standing for layer i.</summary>
public static class LayerMask
{
    /// <summary>Every layer.</summary>
    public const int All = ~0;

    public const int None = 0;

    /// <summary>What queries use when no mask is given: every layer except "Ignore Raycast".</summary>
    public const int DefaultQuery = ~(1 << LayerTable.IgnoreRaycast);

    /// <summary>The mask holding only <paramref name="layer"/> (0..31).</summary>
    public static int Of(int layer) => 1 << Guard.Layer(layer, nameof(layer));

    public static bool Contains(int mask, int layer) => (uint)layer <= 31 && (mask & (1 << layer)) != 0;

    /// <summary>The lowest layer in the mask, or -1 for an empty mask.</summary>
    public static int FirstLayer(int mask) => mask == 0 ? -1 : System.Numerics.BitOperations.TrailingZeroCount(mask);
}
