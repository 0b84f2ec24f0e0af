namespace Koban.Engine;

/// <summary>
/// One named axis or button of the <see cref="InputSettings"/> and the controls bound to it.
/// </summary>
/// <remarks>
/// <para>Digital part: holding a <see cref="Positive"/> control pushes towards +1, a <see cref="Negative"/>
/// control towards −1 (both: 0). The smoothed value moves towards that target at <see cref="RiseRate"/> per
/// second and back to 0 at <see cref="FallRate"/> per second; with <see cref="SnapOnReverse"/> it jumps to 0
/// first when the target is on the other side of 0.</para>
/// <para>Analog part: each <see cref="Analog"/> control reads its value (gamepad axes after
/// <see cref="DeadZone"/>) × <see cref="Scale"/>, unsmoothed. The axis reads whichever part is further from
/// 0, negated when <see cref="Invert"/> is set.</para>
/// <para>As a button, the entry is held while any <see cref="Positive"/> control is pressed.</para>
/// </remarks>
public sealed class InputAxis
{
    private float _riseRate = 3f;
    private float _fallRate = 3f;
    private float _deadZone;
    private float _scale = 1f;

    public InputAxis(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    /// <summary>The name game code asks for (case-sensitive).</summary>
    public string Name { get; }

    /// <summary>Controls that push the axis towards +1 and hold the button.</summary>
    public List<InputControl> Positive { get; } = [];

    /// <summary>Controls that push the axis towards −1.</summary>
    public List<InputControl> Negative { get; } = [];

    /// <summary>Controls whose value the axis reads directly (sticks, triggers, mouse motion, wheel).</summary>
    public List<InputControl> Analog { get; } = [];

    /// <summary>Units per second at which the smoothed value moves towards a held direction.</summary>
    public float RiseRate
    {
        get => _riseRate;
        set => _riseRate = Guard.FiniteNotNegative(value, nameof(RiseRate));
    }

    /// <summary>Units per second at which the smoothed value returns to 0 when nothing is held.</summary>
    public float FallRate
    {
        get => _fallRate;
        set => _fallRate = Guard.FiniteNotNegative(value, nameof(FallRate));
    }

    /// <summary>Whether the smoothed value jumps to 0 when the held direction reverses.</summary>
    public bool SnapOnReverse { get; set; }

    /// <summary>Gamepad axis values at or below this magnitude read 0, the rest as reported (0 ≤ value &lt; 1; default 0); it keeps resting sticks and triggers from reading noise.</summary>
    public float DeadZone
    {
        get => _deadZone;
        set => _deadZone = value is >= 0f and < 1f ? value : throw new ArgumentOutOfRangeException(nameof(DeadZone), value, "Dead zone must be in [0, 1).");
    }

    /// <summary>Multiplier on the analog controls' values.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = Guard.Finite(value, nameof(Scale), "Scale must be finite.");
    }

    /// <summary>Negates the axis value (digital and analog parts).</summary>
    public bool Invert { get; set; }

    /// <summary>What the entry is for, shown in listings.</summary>
    public string Description { get; set; } = "";

    public override string ToString() => Name;
}
