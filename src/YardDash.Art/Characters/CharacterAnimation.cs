using Engine.Animation;

namespace YardDash.Art.Characters;

/// <summary>
/// The animation graph of one tool body: the parameters the body logic sets (walking, injured, casting completed,
/// dance, rejected, the tool's idle and cast triggers) and the states the pose component shows. Every transition
/// cross-fades over <see cref="BlendSeconds"/>.
/// </summary>
public static class CharacterAnimation
{
    public const string Walking = "Walking";
    public const string Injured = "Injured";
    public const string CastingCompleted = "CastingCompleted";
    public const string Dance = "Dance";
    public const string Rejected = "Rejected";

    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string InjuredState = "Injured";
    public const string CastState = "Cast";
    public const string DanceState = "Dance";
    public const string SadState = "Sad";

    public const float BlendSeconds = 0.15f;

    /// <summary>The trigger that returns the body to its idle pose: the tool's name followed by "Idle".</summary>
    public static string IdleTrigger(ArtTool tool) => tool + "Idle";

    /// <summary>The trigger that starts the cast: the tool's name alone.</summary>
    public static string CastTrigger(ArtTool tool) => tool.ToString();

    public static AnimationGraph CreateGraph(ArtTool tool)
    {
        var idle = IdleTrigger(tool);
        var cast = CastTrigger(tool);
        var graph = new AnimationGraph(tool + "Body")
            .AddBool(Walking).AddBool(Injured)
            .AddTrigger(CastingCompleted).AddTrigger(Dance).AddTrigger(Rejected).AddTrigger(idle).AddTrigger(cast)
            .AddState(IdleState, 2f).AddState(WalkState, 0.45f).AddState(InjuredState, 1f).AddState(CastState, 0.6f)
            .AddState(DanceState, 1.2f).AddState(SadState, 2f);

        // Triggers from any state may restart their own state: left set, they would fire later at the wrong time.
        Any(graph, DanceState, AnimationCondition.Triggered(Dance));
        Any(graph, SadState, AnimationCondition.Triggered(Rejected));
        Any(graph, CastState, AnimationCondition.Triggered(cast));
        Any(graph, IdleState, AnimationCondition.Triggered(idle));

        Blend(graph, IdleState, WalkState, AnimationCondition.IsTrue(Walking), AnimationCondition.IsFalse(Injured));
        Blend(graph, WalkState, IdleState, AnimationCondition.IsFalse(Walking));
        foreach (var from in new[] { IdleState, WalkState, CastState })
            Blend(graph, from, InjuredState, AnimationCondition.IsTrue(Injured));
        Blend(graph, InjuredState, WalkState, AnimationCondition.IsFalse(Injured), AnimationCondition.IsTrue(Walking));
        Blend(graph, InjuredState, IdleState, AnimationCondition.IsFalse(Injured));
        Blend(graph, CastState, WalkState, AnimationCondition.Triggered(CastingCompleted), AnimationCondition.IsTrue(Walking));
        Blend(graph, CastState, IdleState, AnimationCondition.Triggered(CastingCompleted));

        // A "casting completed" outside a cast is used up where it lands, so it cannot end the next cast at once.
        foreach (var state in new[] { IdleState, WalkState, InjuredState })
            Blend(graph, state, state, AnimationCondition.Triggered(CastingCompleted));
        return graph;
    }

    private static void Any(AnimationGraph graph, string to, params AnimationCondition[] conditions) =>
        graph.AddTransition(new AnimationTransition(null, to, conditions) { CanTransitionToSelf = true, BlendDuration = BlendSeconds });

    private static void Blend(AnimationGraph graph, string from, string to, params AnimationCondition[] conditions) =>
        graph.AddTransition(new AnimationTransition(from, to, conditions) { BlendDuration = BlendSeconds });
}
