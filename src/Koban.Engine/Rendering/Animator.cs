namespace Koban.Engine.Rendering;

/// <summary>
/// Drives the transforms of its object and descendants from the states of an <see cref="AnimatorController"/>.
/// Parameters are set by name (floats, ints, bools, triggers); every frame, before the after-update step, the
/// animator takes the first transition whose conditions hold and writes its state's pose, blending during transitions.
/// </summary>
public sealed partial class Animator : Component
{
    private struct Parameter
    {
        public string Name;
        public AnimatorParameterType Type;
        public float Value;
    }

    private AnimatorController? _controller;
    private readonly List<Parameter> _parameters = [];
    [RuntimeState] private string? _state;
    [RuntimeState] private float _stateTime;
    [RuntimeState] private string? _previousState;
    [RuntimeState] private float _previousTime;
    [RuntimeState] private float _blendTime;
    [RuntimeState] private float _blendDuration;
    [RuntimeState] private bool _entered;

    /// <summary>The states and transitions; setting it starts over in its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _entered = false;
            _state = null;
            _previousState = null;
        }
    }

    /// <summary>Factor on the game time the states advance by.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state being played (the target while blending), or null before the first pose.</summary>
    public string? CurrentStateName => _state;

    /// <summary>Seconds spent in the current state.</summary>
    public float CurrentStateTime => _stateTime;

    public bool IsInTransition => _previousState is not null;

    public bool HasParameter(string name) => Find(name) >= 0;

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => Get(name);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(name);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Get(name) != 0f;

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>True while the trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(name) != 0f;

    /// <summary>Jumps to a state at once (no blend).</summary>
    public void Play(string stateName)
    {
        EnterIfNeeded();
        if (_controller?.FindState(stateName) is null) throw new ArgumentException($"Animator on '{Name}' has no state '{stateName}'.", nameof(stateName));
        _state = stateName;
        _stateTime = 0f;
        _previousState = null;
    }

    private float Get(string name)
    {
        EnterIfNeeded();
        var i = Find(name);
        return i >= 0 ? _parameters[i].Value : 0f;
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        EnterIfNeeded();
        var i = Find(name);
        if (i < 0)
        {
            if (_controller is not null) Log.Warning($"Animator on '{Name}' has no parameter '{name}'; it is added.");
            _parameters.Add(new Parameter { Name = name, Type = type, Value = value });
            return;
        }
        var p = _parameters[i];
        p.Value = value;
        _parameters[i] = p;
    }

    private int Find(string name)
    {
        for (var i = 0; i < _parameters.Count; i++)
            if (string.Equals(_parameters[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Declares the controller's parameters (keeping values already set) and enters its default state.</summary>
    private void EnterIfNeeded()
    {
        if (_entered || _controller is null) return;
        _entered = true;
        foreach (var (name, type, value) in _controller.Parameters)
            if (Find(name) < 0) _parameters.Add(new Parameter { Name = name, Type = type, Value = value });
        _state = _controller.DefaultState?.Name;
        _stateTime = 0f;
        _previousState = null;
    }
}
