using System.Numerics;

namespace Koban.Engine;

/// <summary>
/// The world's one seedable random generator (PCG32), identical on every platform for a seed.
/// Float ranges are closed [min, max]; integer ranges half-open [min, max).
/// </summary>
public sealed class GameRandom
{
    private const ulong Multiplier = 6364136223846793005UL;
    private ulong _state;
    private ulong _inc;

    public GameRandom(ulong seed = 0) => Reseed(seed);

    public ulong Seed { get; private set; }

    public void Reseed(ulong seed)
    {
        Seed = seed;
        _state = 0;
        _inc = (seed << 1) | 1UL;
        NextUInt();
        _state += seed ^ 0x853c49e6748fea9bUL;
        NextUInt();
    }

    public uint NextUInt()
    {
        var old = _state;
        _state = unchecked(old * Multiplier + _inc);
        var xorshifted = (uint)(((old >> 18) ^ old) >> 27);
        var rot = (int)(old >> 59);
        return (xorshifted >> rot) | (xorshifted << (-rot & 31));
    }

    /// <summary>A float in the closed range [0, 1].</summary>
    public float Value => (float)(NextUInt() / (double)uint.MaxValue);

    /// <summary>A float in the closed range [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in the half-open range [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (uint)(max - min);
        // Rejection keeps the distribution even.
        var limit = uint.MaxValue - uint.MaxValue % span;
        uint r;
        do r = NextUInt(); while (r >= limit);
        return min + (int)(r % span);
    }

    /// <summary>A point inside (or on) the unit sphere, evenly spread by volume.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>A point on the unit sphere.</summary>
    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var p = InsideUnitSphere();
            var sq = p.LengthSquared();
            if (sq > 1e-6f) return p / MathF.Sqrt(sq);
        }
    }

    /// <summary>A point inside the unit circle.</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
