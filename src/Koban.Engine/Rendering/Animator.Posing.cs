/*
 * Advances the animator's state clocks and writes the resulting pose to transforms. Advance enters
 * the default state if needed, may take a transition, then has the state's pose function fill a
 * channel list through the shared context. Without a blend those channels go straight to the
 * transforms; during one, the outgoing state is evaluated into a second list and the two are
 * mixed. Channels name their transforms by index into the binding list, which Bind fills as pose
 * functions mention paths.
 */
using System.Numerics;

namespace Koban.Engine.Rendering;

public sealed partial class Animator
{
    /// <summary>
    /// Channels hold indexes into this list, so entries are appended or replaced in place, never
    /// removed or reordered. A null target records a path that did not resolve.
    /// </summary>
    [RuntimeState] private readonly List<(string Path, Transform? Target)> _bindings = [];
    [RuntimeState] private readonly List<AnimatorChannel> _pose = [];
    [RuntimeState] private readonly List<AnimatorChannel> _previousPose = [];

    /// <summary>Advances by <paramref name="dt"/> seconds of game time, takes a transition if one holds, and writes the pose.</summary>
    internal void Advance(float dt, AnimatorPoseContext context)
    {
        EnterIfNeeded();
        if (_controller is null || _state is null) return;
        var step = dt * Speed;
        // Tested only when no blend is running, so a blend always finishes before the next
        // transition can start.
        if (_previousState is null) TryTransition();
        _stateTime += step * (_controller.FindState(_state)?.Speed ?? 1f);
        if (_previousState is not null)
        {
            _previousTime += step * (_controller.FindState(_previousState)?.Speed ?? 1f);
            // Blend time advances by plain dt, so neither the animator's Speed nor a state's Speed
            // changes how long a blend lasts.
            _blendTime += dt;
            // Ending the blend before posing means the last frame applies the new state's pose
            // unmixed.
            if (_blendTime >= _blendDuration) _previousState = null;
        }
        _pose.Clear();
        Evaluate(_state, _stateTime, _pose, context);
        // Room for a blend's outgoing pose now, so the first transition does not allocate.
        _previousPose.EnsureCapacity(_pose.Count);
        if (_previousState is null)
        {
            foreach (var c in _pose) ApplyChannel(c.Binding, c.Kind, c.Value);
            return;
        }
        _previousPose.Clear();
        Evaluate(_previousState, _previousTime, _previousPose, context);
        // The weight is the new state's share: 0.1 s into a 0.4 s blend gives 0.25. The duration
        // is above zero here, since TryTransition starts a blend only for a positive one.
        Blend(MathEx.Clamp01(_blendTime / _blendDuration));
    }

    private void TryTransition()
    {
        // Indexed and without delegates: this runs for every animator every frame.
        var transitions = _controller!.Transitions;
        // List order is priority: the first transition that passes is taken, and at most one per
        // call.
        for (var ti = 0; ti < transitions.Count; ti++)
        {
            var t = transitions[ti];
            // An any-state transition is skipped while its target is already playing; otherwise it
            // would restart that state for as long as its conditions held.
            if (t.From is null ? t.To == _state : t.From != _state) continue;
            // Time in the state is not wrapped: with length 2 and exit time 0.75 this passes from
            // 1.5 s onwards, in later cycles too.
            if (t.ExitTime is { } exit && _stateTime / (_controller.FindState(_state!)?.Length ?? 1f) < exit) continue;
            if (!AllHold(t.Conditions)) continue;
            // Triggers are used up only once the whole transition has passed, so a failed one
            // leaves them set.
            foreach (var c in t.Conditions)
            {
                var i = Find(c.Parameter);
                if (i >= 0 && _parameters[i].Type == AnimatorParameterType.Trigger) ResetTrigger(c.Parameter);
            }
            if (t.Duration > 0f)
            {
                _previousState = _state;
                _previousTime = _stateTime;
                _blendTime = 0f;
                _blendDuration = t.Duration;
            }
            _state = t.To;
            _stateTime = 0f;
            return;
        }
    }

    private bool AllHold(List<AnimatorCondition> conditions)
    {
        foreach (var c in conditions)
            if (!Holds(c)) return false;
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        // An unknown parameter reads as 0, so IfNot holds for it, and Less holds for a positive
        // threshold.
        var i = Find(c.Parameter);
        var v = i >= 0 ? _parameters[i].Value : 0f;
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            _ => false,
        };
    }

    private void Evaluate(string stateName, float time, List<AnimatorChannel> into, AnimatorPoseContext context)
    {
        var state = _controller!.FindState(stateName);
        if (state?.Pose is null) return;
        context.Begin(this, into, time, state.Length);
        try
        {
            state.Pose(context);
        }
        finally
        {
            context.End();
        }
    }

    /// <summary>Blends from the previous state's pose to the current one; a value only one side writes blends with the transform's own.</summary>
    private void Blend(float w)
    {
        foreach (var c in _pose)
        {
            // When the outgoing pose lacks this channel, the mix starts from the transform's live
            // value.
            var from = FindIn(_previousPose, c.Binding, c.Kind) ?? Current(c.Binding, c.Kind);
            ApplyChannel(c.Binding, c.Kind, Mix(c.Kind, from, c.Value, w));
        }
        foreach (var c in _previousPose)
        {
            if (FindIn(_pose, c.Binding, c.Kind) is not null) continue;
            ApplyChannel(c.Binding, c.Kind, Mix(c.Kind, c.Value, Current(c.Binding, c.Kind), w));
        }
    }

    private static Vector4 Mix(AnimatorChannelKind kind, Vector4 a, Vector4 b, float w)
    {
        if (kind != AnimatorChannelKind.Rotation) return Vector4.Lerp(a, b, w);
        var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), w);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    private static Vector4? FindIn(List<AnimatorChannel> list, int binding, AnimatorChannelKind kind)
    {
        foreach (var c in list)
            if (c.Binding == binding && c.Kind == kind) return c.Value;
        return null;
    }

    private Vector4 Current(int binding, AnimatorChannelKind kind)
    {
        var t = _bindings[binding].Target;
        if (!t.IsAlive()) return default;
        return kind switch
        {
            AnimatorChannelKind.Position => new Vector4(t.LocalPosition, 0f),
            AnimatorChannelKind.Scale => new Vector4(t.LocalScale, 0f),
            _ => new Vector4(t.LocalRotation.X, t.LocalRotation.Y, t.LocalRotation.Z, t.LocalRotation.W),
        };
    }

    private void ApplyChannel(int binding, AnimatorChannelKind kind, Vector4 v)
    {
        var t = _bindings[binding].Target;
        if (!t.IsAlive()) return;
        switch (kind)
        {
            case AnimatorChannelKind.Position:
                t.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatorChannelKind.Scale:
                t.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            default:
                t.LocalRotation = new Quaternion(v.X, v.Y, v.Z, v.W);
                break;
        }
    }

    /// <summary>The binding index of the transform at <paramref name="path"/> ("" is this object), or −1 when there is none.</summary>
    internal int Bind(string path)
    {
        for (var i = 0; i < _bindings.Count; i++)
        {
            if (_bindings[i].Path != path) continue;
            if (_bindings[i].Target.IsAlive()) return i;
            // The target is gone, so the path is looked up again under the same index. If that
            // fails the entry stays, and a later call retries without another warning.
            _bindings[i] = (path, Resolve(path));
            return _bindings[i].Target is null ? -1 : i;
        }
        var target = Resolve(path);
        if (target is null)
        {
            Log.Warning($"Animator on '{Name}' found no child '{path}'.");
            _bindings.Add((path, null));
            return -1;
        }
        _bindings.Add((path, target));
        return _bindings.Count - 1;
    }

    private Transform? Resolve(string path)
    {
        var t = Transform;
        // Splitting an empty path would still yield one empty segment and search for a child with
        // an empty name.
        if (path.Length == 0) return t;
        // Walked without splitting: a path is first bound in whatever frame its state first poses.
        foreach (var range in path.AsSpan().Split('/'))
        {
            t = ChildNamed(t, path.AsSpan()[range]);
            if (t is null) return null;
        }
        return t;
    }

    private static Transform? ChildNamed(Transform parent, ReadOnlySpan<char> name)
    {
        // The match is exact and case-sensitive; among children sharing a name, the first wins.
        foreach (var c in parent.Children)
            if (name.SequenceEqual(c.SceneObject.Name)) return c;
        return null;
    }
}
