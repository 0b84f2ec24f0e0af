namespace Koban.Engine.Rendering;

/// <summary>
/// A shared description of an animator: its parameters with their defaults, its states and the transitions between
/// them. The first state added is the default state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<(string Name, AnimatorParameterType Type, float Default)> _parameters = [];
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _transitions = [];

    public AnimatorController(string name = "Animator") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public IReadOnlyList<(string Name, AnimatorParameterType Type, float Default)> Parameters => _parameters;

    /// <summary>The state an animator enters first: the first one added.</summary>
    public AnimatorState? DefaultState => _states.Count > 0 ? _states[0] : null;

    /// <summary>Declares a parameter; a bool default is 0 or 1.</summary>
    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindParameter(name) >= 0) throw new ArgumentException($"Animator '{Name}' already has a parameter '{name}'.", nameof(name));
        _parameters.Add((name, type, defaultValue));
        return this;
    }

    /// <summary>Adds a state with a pose function (null: a state that holds the transforms still).</summary>
    public AnimatorState AddState(string name, AnimatorPose? pose = null, float length = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null) throw new ArgumentException($"Animator '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(name, pose) { Length = length };
        _states.Add(s);
        return s;
    }

    /// <summary>Adds a transition between two states that exist.</summary>
    public AnimatorTransition AddTransition(string from, string to, float duration = 0f, float? exitTime = null)
    {
        RequireState(from);
        return Add(new AnimatorTransition(from, to), duration, exitTime);
    }

    /// <summary>Adds a transition that may start from any state (tested before the current state's own transitions).</summary>
    public AnimatorTransition AddAnyStateTransition(string to, float duration = 0f) => Add(new AnimatorTransition(null, to), duration, null);

    /// <summary>The state called <paramref name="name"/>, or null. Looked up as animators pose, every frame: a plain loop, no closure.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    internal int FindParameter(string name)
    {
        for (var i = 0; i < _parameters.Count; i++)
            if (_parameters[i].Name == name) return i;
        return -1;
    }

    private AnimatorTransition Add(AnimatorTransition t, float duration, float? exitTime)
    {
        RequireState(t.To);
        Guard.FiniteNotNegative(duration, nameof(duration), "A blend time must be 0 or more.");
        t.Duration = duration;
        t.ExitTime = exitTime;
        _transitions.Add(t);
        return t;
    }

    private void RequireState(string name)
    {
        if (FindState(name) is null) throw new ArgumentException($"Animator '{Name}' has no state '{name}'.", nameof(name));
    }
}
