namespace Engine.Animation;

/// <summary>
/// The data of an animation controller: named bool parameters and triggers, states, and transitions between
/// them. Built in code (as part of an object template) and checked when a controller takes it. The first state
/// added is the default one unless <see cref="DefaultState"/> says otherwise.
/// </summary>
public sealed class AnimationGraph
{
    private readonly List<(string Name, AnimationParameterKind Kind)> _parameters = [];
    private readonly List<AnimationState> _states = [];
    private readonly List<AnimationTransition> _transitions = [];
    private CompiledAnimationGraph? _compiled;
    private string? _defaultState;

    public AnimationGraph(string name = "Animation") => Name = name;

    public string Name { get; }

    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set
        {
            _defaultState = value;
            _compiled = null;
        }
    }

    public IReadOnlyList<(string Name, AnimationParameterKind Kind)> Parameters => _parameters;

    public IReadOnlyList<AnimationState> States => _states;

    public IReadOnlyList<AnimationTransition> Transitions => _transitions;

    public AnimationGraph AddBool(string name) => AddParameter(name, AnimationParameterKind.Bool);

    public AnimationGraph AddTrigger(string name) => AddParameter(name, AnimationParameterKind.Trigger);

    public AnimationGraph AddState(string name, float length = 1f, bool loops = true) => AddState(new AnimationState(name, length, loops));

    public AnimationGraph AddState(AnimationState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _states.Add(state);
        _compiled = null;
        return this;
    }

    public AnimationGraph AddTransition(string from, string to, params AnimationCondition[] conditions) =>
        AddTransition(new AnimationTransition(from, to, conditions));

    /// <summary>A transition that also waits until the state's normalised time reaches <paramref name="exitTime"/>.</summary>
    public AnimationGraph AddTransition(string from, string to, float exitTime, params AnimationCondition[] conditions) =>
        AddTransition(new AnimationTransition(from, to, conditions, exitTime));

    /// <summary>A transition from whatever state is current; checked before the current state's own transitions.</summary>
    public AnimationGraph AddTransitionFromAnyState(string to, params AnimationCondition[] conditions) =>
        AddTransition(new AnimationTransition(null, to, conditions));

    public AnimationGraph AddTransition(AnimationTransition transition)
    {
        ArgumentNullException.ThrowIfNull(transition);
        _transitions.Add(transition);
        _compiled = null;
        return this;
    }

    /// <summary>The checked, array-based form the controller runs on; thrown errors name what is wrong.</summary>
    internal CompiledAnimationGraph Compile() => _compiled ??= new CompiledAnimationGraph(this);

    private AnimationGraph AddParameter(string name, AnimationParameterKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _parameters.Add((name, kind));
        _compiled = null;
        return this;
    }
}
