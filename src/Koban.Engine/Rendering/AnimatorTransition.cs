namespace Koban.Engine.Rendering;

/// <summary>
/// A move from one state (or from any state when <see cref="From"/> is null) to another, taken when every condition
/// holds and, with an exit time, once the source state's normalised time reaches it. The two poses are blended over
/// <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? from, string to) => (From, To) = (from, to);

    /// <summary>The source state's name; null: any state (except the target itself).</summary>
    public string? From { get; }

    public string To { get; }

    public List<AnimatorCondition> Conditions { get; } = [];

    /// <summary>Blend time in seconds of game time (0: a cut).</summary>
    public float Duration { get; set; }

    /// <summary>When set, the transition waits until the source state's normalised time reaches this value.</summary>
    public float? ExitTime { get; set; }

    /// <summary>Adds a condition; returns the transition for chaining.</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }
}
