using System.Numerics;

namespace Koban.Engine.Rendering;

/// <summary>
/// What a state's pose function sees: the animator (for its parameters), the time in the state, and setters for the
/// local position, rotation and scale of the animator's object or a descendant named by a path of child names
/// joined by "/" ("" is the animator's own object). Values written here are blended during transitions.
/// </summary>
public sealed class AnimatorPoseContext
{
    private Animator? _animator;
    private List<AnimatorChannel>? _target;

    internal AnimatorPoseContext() { }

    public Animator Animator => _animator ?? throw new InvalidOperationException("The pose context is used outside a pose.");

    /// <summary>Seconds of game time spent in the state (times the state's speed and the animator's speed).</summary>
    public float Time { get; private set; }

    /// <summary>Time ÷ the state's length: 0 at entry, 1 after one cycle, growing on.</summary>
    public float NormalizedTime { get; private set; }

    public float GetFloat(string name) => Animator.GetFloat(name);

    public bool GetBool(string name) => Animator.GetBool(name);

    /// <summary>Sets the local position (parent space) of the object at <paramref name="path"/>.</summary>
    public void SetLocalPosition(string path, Vector3 value) => Write(path, AnimatorChannelKind.Position, new Vector4(value, 0f));

    /// <summary>Sets the local rotation (parent space) of the object at <paramref name="path"/>.</summary>
    public void SetLocalRotation(string path, Quaternion value) => Write(path, AnimatorChannelKind.Rotation, new Vector4(value.X, value.Y, value.Z, value.W));

    /// <summary>Sets the local rotation from Euler angles in degrees.</summary>
    public void SetLocalEulerAngles(string path, Vector3 degrees) => SetLocalRotation(path, MathEx.Euler(degrees));

    public void SetLocalScale(string path, Vector3 value) => Write(path, AnimatorChannelKind.Scale, new Vector4(value, 0f));

    internal void Begin(Animator animator, List<AnimatorChannel> target, float time, float length)
    {
        _animator = animator;
        _target = target;
        Time = time;
        NormalizedTime = time / length;
    }

    internal void End()
    {
        _animator = null;
        _target = null;
    }

    private void Write(string path, AnimatorChannelKind kind, Vector4 value)
    {
        var target = _target ?? throw new InvalidOperationException("The pose context is used outside a pose.");
        var binding = Animator.Bind(path);
        if (binding < 0) return;
        for (var i = 0; i < target.Count; i++)
        {
            if (target[i].Binding != binding || target[i].Kind != kind) continue;
            target[i] = new AnimatorChannel(binding, kind, value);
            return;
        }
        target.Add(new AnimatorChannel(binding, kind, value));
    }
}
