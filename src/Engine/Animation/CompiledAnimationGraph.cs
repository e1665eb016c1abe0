/*
 * Resolves the names in an animation graph to array positions, throwing ArgumentException when a
 * check on the graph fails. The constructor numbers the parameters first, then the states, and
 * only then compiles the transitions, because CompileTransition looks names up in both tables.
 * Compiled transitions are gathered per source state and joined with the any-state ones at the
 * end. The arrays and the dictionary are handed out without copying, so a caller that writes to
 * them changes the compiled graph.
 */
namespace Engine.Animation;

/// <summary>An animation graph checked and flattened into arrays: parameters by index, transitions per state.</summary>
internal sealed class CompiledAnimationGraph
{
    internal CompiledAnimationGraph(AnimationGraph graph)
    {
        Name = graph.Name;
        var count = graph.Parameters.Count;
        ParameterNames = new string[count];
        ParameterKinds = new AnimationParameterKind[count];
        for (var i = 0; i < count; i++)
        {
            var (name, kind) = graph.Parameters[i];
            var id = AnimationController.ParameterId(name);
            // A failed add leaves the earlier index in place, and names are stored only after a
            // successful add, so the message can look up the first holder of the id. If "Jump"
            // sits at index 0 and comes again at index 2, the lookup gives 0 and the equal names
            // mean a duplicate; a different name there means two names with one id.
            if (!IndexById.TryAdd(id, i))
            {
                throw new ArgumentException(ParameterNames[IndexById[id]] == name
                    ? $"Animation graph '{Name}' declares the parameter '{name}' twice."
                    : $"Animation graph '{Name}': the parameter names '{ParameterNames[IndexById[id]]}' and '{name}' share an id; rename one.");
            }

            ParameterNames[i] = name;
            ParameterKinds[i] = kind;
        }

        if (graph.States.Count == 0)
            throw new ArgumentException($"Animation graph '{Name}' has no states.");
        // Positions in this copy become the state numbers used by DefaultState, From, To and
        // TransitionsByState.
        States = [.. graph.States];
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < States.Length; i++)
        {
            if (!stateIndex.TryAdd(States[i].Name, i))
                throw new ArgumentException($"Animation graph '{Name}' declares the state '{States[i].Name}' twice.");
        }

        DefaultState = StateIndex(stateIndex, graph.DefaultState!, "default state");
        var anyState = new List<Transition>();
        var perState = new List<Transition>[States.Length];
        for (var i = 0; i < perState.Length; i++)
            perState[i] = [];
        foreach (var transition in graph.Transitions)
        {
            var compiled = CompileTransition(transition, stateIndex);
            if (transition.From is null)
                anyState.Add(compiled);
            else
                perState[StateIndex(stateIndex, transition.From, "transition source")].Add(compiled);
        }

        TransitionsByState = new Transition[States.Length][];
        for (var i = 0; i < States.Length; i++)
            TransitionsByState[i] = [.. anyState, .. perState[i]];
    }

    public string Name { get; }

    public string[] ParameterNames { get; }

    public AnimationParameterKind[] ParameterKinds { get; }

    /// <summary>
    /// Keyed by AnimationController.ParameterId. Different names can give the same id, so a hit has
    /// to be confirmed against ParameterNames.
    /// </summary>
    public Dictionary<int, int> IndexById { get; } = [];

    public AnimationState[] States { get; }

    public int DefaultState { get; }

    /// <summary>For each state: the transitions from any state, then its own, in the order they were added.</summary>
    public Transition[][] TransitionsByState { get; }

    private Transition CompileTransition(AnimationTransition transition, Dictionary<string, int> stateIndex)
    {
        var to = StateIndex(stateIndex, transition.To, "transition target");
        var describe = $"{transition.From ?? "any state"} → {transition.To}";
        // An exit time alone is enough, and 0 counts as one.
        if (transition.Conditions.Count == 0 && transition.ExitTime is null)
            throw new ArgumentException($"Animation graph '{Name}': the transition {describe} has neither conditions nor an exit time, so it would fire every frame.");
        // A null exit time matches neither pattern and passes. NaN needs its own pattern because
        // it is not less than 0, and it must be refused since the compiled form uses NaN for "no
        // exit time".
        if (transition.ExitTime is < 0f or float.NaN)
            throw new ArgumentException($"Animation graph '{Name}': the transition {describe} has a negative exit time.");
        if (transition.BlendDuration is < 0f or float.NaN)
            throw new ArgumentException($"Animation graph '{Name}': the transition {describe} has a negative blend duration.");
        var conditions = new Condition[transition.Conditions.Count];
        for (var i = 0; i < conditions.Length; i++)
        {
            var condition = transition.Conditions[i];
            // The name is compared too, because an undeclared name could share its id with a
            // declared parameter and would silently test that one.
            if (!IndexById.TryGetValue(AnimationController.ParameterId(condition.Parameter), out var index) || ParameterNames[index] != condition.Parameter)
                throw new ArgumentException($"Animation graph '{Name}': the transition {describe} tests the unknown parameter '{condition.Parameter}'.");
            var wantsTrigger = condition.Kind == AnimationConditionKind.Triggered;
            // Both sides must agree: a Triggered condition needs a Trigger parameter, and the
            // other kinds need one that is not. Triggered on a Bool gives true != false and
            // throws.
            if (wantsTrigger != (ParameterKinds[index] == AnimationParameterKind.Trigger))
                throw new ArgumentException($"Animation graph '{Name}': the transition {describe} tests '{condition.Parameter}' as a {(wantsTrigger ? "trigger" : "bool")}, but it is a {ParameterKinds[index].ToString().ToLowerInvariant()}.");
            conditions[i] = new Condition(index, condition.Kind);
        }

        return new Transition(transition.From is null ? -1 : stateIndex[transition.From], to, conditions, transition.ExitTime ?? float.NaN,
            transition.CanTransitionToSelf, transition.BlendDuration);
    }

    /// <summary>
    /// The map compares ordinally, so "run" does not find "Run". The role only words the message.
    /// </summary>
    private int StateIndex(Dictionary<string, int> stateIndex, string name, string role) =>
        stateIndex.TryGetValue(name, out var index) ? index : throw new ArgumentException($"Animation graph '{Name}': the {role} '{name}' is not a state of the graph.");

    /// <summary>
    /// Parameter is an index into ParameterNames and ParameterKinds, not an id.
    /// </summary>
    internal readonly record struct Condition(int Parameter, AnimationConditionKind Kind);

    /// <summary>From is −1 for a transition from any state; ExitTime is NaN when there is none.</summary>
    internal sealed record Transition(int From, int To, Condition[] Conditions, float ExitTime, bool CanTransitionToSelf, float BlendDuration);
}
