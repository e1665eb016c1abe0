using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimationGraph"/> on a scene object: holds its bool parameters and triggers, and each frame
/// (in the animation phase, on game time) takes at most one transition whose conditions hold. The visuals read
/// <see cref="CurrentState"/> and the time in it. Parameters and state persist while the object is inactive.
/// </summary>
public sealed class AnimationController : Behaviour, ISteppedComponent
{
    private AnimationGraph? _graph;
    private CompiledAnimationGraph? _compiled;
    private bool[] _values = [];
    private int _state = -1;
    private int _previous = -1;
    private float _blendDuration;

    /// <summary>Raised after every state change (not for the default state a new graph starts in).</summary>
    public event Action<AnimationStateChange>? StateChanged;

    /// <summary>The graph to run; setting it checks it, clears every parameter and enters its default state.</summary>
    public AnimationGraph? Graph
    {
        get => _graph;
        set
        {
            _compiled = value?.Compile();
            _graph = value;
            _values = new bool[_compiled?.ParameterNames.Length ?? 0];
            _state = _compiled?.DefaultState ?? -1;
            _previous = -1;
            _blendDuration = 0f;
            StateTime = 0f;
        }
    }

    /// <summary>The name of the current state; empty without a graph.</summary>
    public string CurrentState => _compiled is null ? string.Empty : _compiled.States[_state].Name;

    /// <summary>Seconds of game time spent in the current state.</summary>
    public float StateTime { get; private set; }

    /// <summary>The state being blended out after a transition with a blend duration; empty once the blend is over.</summary>
    public string BlendingFrom => _compiled is null || _previous < 0 || BlendWeight >= 1f ? string.Empty : _compiled.States[_previous].Name;

    /// <summary>How far the current state has blended in: 0 right after a blended transition, 1 when fully in.</summary>
    public float BlendWeight => _blendDuration > 0f ? MathF.Min(1f, StateTime / _blendDuration) : 1f;

    /// <summary>Time in state over the state's length: 1 is one pass of its motion.</summary>
    public float NormalizedTime => _compiled is null ? 0f : Normalized(_compiled.States[_state]);

    /// <summary>
    /// The id of a parameter name: the same for the same name in every run (a hash of its characters), so ids can
    /// be computed once per process and kept in static read-only fields.
    /// </summary>
    public static int ParameterId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ (byte)c) * 16777619u;
            hash = (hash ^ (byte)(c >> 8)) * 16777619u;
        }

        return unchecked((int)hash);
    }

    public bool IsInState(string name) => CurrentState == name;

    public void SetBool(string name, bool value) => SetBool(ParameterId(name), value);

    public void SetBool(int id, bool value)
    {
        if (TryIndex(id, AnimationParameterKind.Bool, out var index))
            _values[index] = value;
    }

    public bool GetBool(string name) => GetBool(ParameterId(name));

    public bool GetBool(int id) => TryIndex(id, AnimationParameterKind.Bool, out var index) && _values[index];

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(ParameterId(name));

    public void SetTrigger(int id)
    {
        if (TryIndex(id, AnimationParameterKind.Trigger, out var index))
            _values[index] = true;
    }

    public void ResetTrigger(string name) => ResetTrigger(ParameterId(name));

    public void ResetTrigger(int id)
    {
        if (TryIndex(id, AnimationParameterKind.Trigger, out var index))
            _values[index] = false;
    }

    public bool IsTriggerSet(string name) => TryIndex(ParameterId(name), AnimationParameterKind.Trigger, out var index) && _values[index];

    public bool HasParameter(string name) =>
        _compiled is not null && _compiled.IndexById.TryGetValue(ParameterId(name), out var index) && _compiled.ParameterNames[index] == name;

    /// <summary>Enters a state now, whatever the transitions say.</summary>
    public void Play(string state)
    {
        if (_compiled is null)
            throw new InvalidOperationException($"The animation controller on '{Name}' has no graph.");
        var index = Array.FindIndex(_compiled.States, s => s.Name == state);
        if (index < 0)
            throw new ArgumentException($"Animation graph '{_compiled.Name}' has no state '{state}'.", nameof(state));
        Enter(index, 0f);
    }

    protected override void OnEnable() => AnimationControllerSystem.Of(World).Controllers.Add(this);

    protected override void OnDisable() => AnimationControllerSystem.Of(World).Controllers.Remove(this);

    void ISteppedComponent.Step(float deltaTime) => Advance(deltaTime);

    /// <summary>One frame: time in state moves on, then the first transition that holds is taken.</summary>
    internal void Advance(float deltaTime)
    {
        if (_compiled is null)
            return;
        StateTime += deltaTime;
        var transitions = _compiled.TransitionsByState[_state];
        for (var i = 0; i < transitions.Length; i++)
        {
            var transition = transitions[i];
            if (transition.To == _state && transition.From < 0 && !transition.CanTransitionToSelf)
                continue;
            if (!float.IsNaN(transition.ExitTime) && Normalized(_compiled.States[_state]) < transition.ExitTime)
                continue;
            if (!Holds(transition.Conditions))
                continue;
            foreach (var condition in transition.Conditions)
            {
                if (condition.Kind == AnimationConditionKind.Triggered)
                    _values[condition.Parameter] = false;
            }

            Enter(transition.To, transition.BlendDuration);
            return;
        }
    }

    private bool Holds(CompiledAnimationGraph.Condition[] conditions)
    {
        foreach (var condition in conditions)
        {
            var value = _values[condition.Parameter];
            if (condition.Kind == AnimationConditionKind.IsFalse ? value : !value)
                return false;
        }

        return true;
    }

    private void Enter(int state, float blendDuration)
    {
        var previous = CurrentState;
        _previous = _state;
        _state = state;
        _blendDuration = blendDuration;
        StateTime = 0f;
        StateChanged?.Invoke(new AnimationStateChange(this, previous, CurrentState));
    }

    private float Normalized(AnimationState state) => state.Length > 0f ? StateTime / state.Length : 1f;

    private bool TryIndex(int id, AnimationParameterKind kind, out int index)
    {
        if (_compiled is null)
        {
            index = -1;
            World.Log.Warning($"The animation controller on '{Name}' has no graph; parameter change ignored.");
            return false;
        }

        if (!_compiled.IndexById.TryGetValue(id, out index))
        {
            World.Log.Warning($"Animation graph '{_compiled.Name}' on '{Name}' has no parameter with id {id}.");
            return false;
        }

        if (_compiled.ParameterKinds[index] != kind)
        {
            World.Log.Warning($"Animation parameter '{_compiled.ParameterNames[index]}' on '{Name}' is a {_compiled.ParameterKinds[index].ToString().ToLowerInvariant()}, not a {kind.ToString().ToLowerInvariant()}.");
            return false;
        }

        return true;
    }
}
