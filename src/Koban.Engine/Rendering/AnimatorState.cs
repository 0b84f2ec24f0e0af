namespace Koban.Engine.Rendering;

/// <summary>A state of an animator: a pose function of the time spent in the state and of the parameters.</summary>
public sealed class AnimatorState
{
    private float _length = 1f;

    internal AnimatorState(string name, AnimatorPose? pose)
    {
        Name = name;
        Pose = pose;
    }

    public string Name { get; }

    /// <summary>Writes the state's pose; null leaves the transforms as they are.</summary>
    public AnimatorPose? Pose { get; set; }

    /// <summary>Seconds of one cycle of the state, used for normalised time and exit times (positive).</summary>
    public float Length
    {
        get => _length;
        set => _length = Guard.Positive(value, nameof(value), "A state's length must be positive.");
    }

    /// <summary>Playback speed factor of the state's time.</summary>
    public float Speed { get; set; } = 1f;

    public override string ToString() => Name;
}
