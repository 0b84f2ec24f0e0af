namespace Koban.Engine.Rendering;

/// <summary>How many particles a system emits over time.</summary>
[Serializable]
public sealed class ParticleEmission
{
    private float _rate = 10f;
    private float _multiplier = 1f;

    /// <summary>False stops new particles while the system keeps simulating the live ones.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second of game time before the multiplier (0 or more).</summary>
    public float RateOverTime
    {
        get => _rate;
        set => _rate = Guard.FiniteNotNegative(value, nameof(value));
    }

    /// <summary>Factor on <see cref="RateOverTime"/> (0 or more; 1 by default): particles per second = rate × multiplier.</summary>
    public float RateOverTimeMultiplier
    {
        get => _multiplier;
        set => _multiplier = Guard.FiniteNotNegative(value, nameof(value));
    }

    /// <summary>Particles per second actually emitted while playing.</summary>
    public float EffectiveRate => _rate * _multiplier;
}
