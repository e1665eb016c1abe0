/*
 * Drives an animation controller through a headless host, one simulated frame at a time, and
 * checks its state, clock, parameters and notifications. Each test sets parameters on the
 * controller, calls Step to let the graph react, and then reads the result; the constructor's
 * handler collects state changes as \"From>To\" strings. Step with a float runs one frame of that
 * many seconds, while Step with a count first runs that many frames. A state entered during a
 * frame shows time 0 at the end of that frame, and the expected times below build on this.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;

namespace Engine.Tests.Animation;

/// <summary>
/// xUnit creates a new instance for each test, so no test sees another's host, graph state, log or
/// list of changes.
/// </summary>
public sealed class AnimationControllerTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly HeadlessHost _host;
    private readonly AnimationController _animator;
    private readonly List<string> _changes = [];

    public AnimationControllerTests()
    {
        _host = new HeadlessHost(log: new EngineLog(_log));
        _animator = new GameObject(_host.World, "Body").AddComponent<AnimationController>();
        _animator.Graph = BodyGraph();
        // Subscribed after the graph is assigned, so the list would miss a notification sent by
        // that first assignment.
        _animator.StateChanged += change => _changes.Add($"{change.Previous}>{change.Current}");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A small body graph: idle and walk on a bool, a cast that plays out, dance from anywhere.</summary>
    private static AnimationGraph BodyGraph() => new AnimationGraph("Body")
        .AddBool("Walking")
        .AddBool("Injured")
        .AddTrigger("Cast")
        .AddTrigger("CastingCompleted")
        .AddTrigger("Dance")
        .AddState("Idle")
        .AddState("Walk")
        .AddState("Injured")
        .AddState("Cast", length: 0.5f, loops: false)
        .AddState("Dance")
        .AddTransition("Idle", "Walk", AnimationCondition.IsTrue("Walking"))
        .AddTransition("Walk", "Idle", AnimationCondition.IsFalse("Walking"))
        .AddTransition("Walk", "Injured", AnimationCondition.IsTrue("Walking"), AnimationCondition.IsTrue("Injured"))
        .AddTransition("Injured", "Walk", AnimationCondition.IsFalse("Injured"))
        .AddTransition("Idle", "Cast", AnimationCondition.Triggered("Cast"))
        .AddTransition("Cast", "Idle", AnimationCondition.Triggered("CastingCompleted"))
        .AddTransition("Cast", "Idle", exitTime: 1f)
        .AddTransitionFromAnyState("Dance", AnimationCondition.Triggered("Dance"));

    /// <summary>
    /// Covers a handler that changes other controllers while the frame is still running: later is
    /// enabled when the frame begins and disabled by the handler, returning the other way round.
    /// </summary>
    [Fact]
    public void StateChangeHandler_ThatDisablesAndEnablesControllers_StopsTheDisabledAtOnce_AndTheEnabledMovesFromTheNextFrame()
    {
        // These two are created without naming a world and still move with the host's steps,
        // because they join the ambient one.
        var later = new GameObject("Later").AddComponent<AnimationController>();
        later.Graph = BodyGraph();
        var returning = new GameObject("Returning").AddComponent<AnimationController>();
        returning.Graph = BodyGraph();
        // Brings both extra controllers to 0.1 seconds in Idle, the value that later checks
        // compare with.
        _host.Step(0.1f);
        returning.Enabled = false;
        _animator.StateChanged += _ =>
        {
            later.Enabled = false;
            returning.Enabled = true;
        };
        _animator.SetBool("Walking", true);

        _host.Step(0.1f);
        Assert.Equal("Walk", _animator.CurrentState);
        // Had the disabled controller still moved in this frame, it would show 0.2.
        Assert.Equal(0.1f, later.StateTime, 4);
        // Enabled in the middle of the frame, it does not count that frame; its clock goes on from
        // 0.1 to 0.2 in the next one.
        Assert.Equal(0.1f, returning.StateTime, 4);

        _host.Step(0.1f);
        Assert.Equal(0.1f, later.StateTime, 4);
        Assert.Equal(0.2f, returning.StateTime, 4);
    }

    [Fact]
    public void NewGraph_StartsInItsDefaultState_WithoutANotification()
    {
        Assert.Equal("Idle", _animator.CurrentState);
        // Three frames of 0.1 seconds, so the state time below is 0.3. BodyGraph names no default
        // state, and the run begins in Idle, the first state added.
        _host.Step(3, 0.1f);
        Assert.Equal("Idle", _animator.CurrentState);
        Assert.Equal(0.3f, _animator.StateTime, 4);
        Assert.Empty(_changes);
    }

    [Fact]
    public void BoolParameters_DriveTransitionsInTheFrameTheyAreSet()
    {
        _animator.SetBool("Walking", true);
        _host.Step(0.1f);
        Assert.Equal("Walk", _animator.CurrentState);
        // The frame that takes the transition does not count towards the new state's time, so the
        // value is exactly zero and needs no tolerance.
        Assert.Equal(0f, _animator.StateTime);

        _animator.SetBool("Walking", false);
        _host.Step(0.1f);
        Assert.Equal("Idle", _animator.CurrentState);
        Assert.Equal(["Idle>Walk", "Walk>Idle"], _changes);
    }

    [Fact]
    public void AtMostOneTransitionIsTakenPerFrame()
    {
        _animator.SetBool("Walking", true);
        _animator.SetBool("Injured", true);
        // Both conditions hold from the start, so Injured is two transitions away. The first frame
        // gets as far as Walk, the second reaches Injured.
        _host.Step(0.1f);
        Assert.Equal("Walk", _animator.CurrentState);
        _host.Step(0.1f);
        Assert.Equal("Injured", _animator.CurrentState);
    }

    [Fact]
    public void TakenTransition_ConsumesItsTrigger()
    {
        _animator.SetTrigger("Cast");
        Assert.True(_animator.IsTriggerSet("Cast"));
        _host.Step(0.1f);

        Assert.Equal("Cast", _animator.CurrentState);
        // Consumed by the transition that tested it. If it stayed set, the controller would go
        // back into Cast as soon as it returned to Idle, which the last step of this test would
        // show.
        Assert.False(_animator.IsTriggerSet("Cast"));
        _animator.SetTrigger("CastingCompleted");
        _host.Step(0.1f);
        Assert.Equal("Idle", _animator.CurrentState);
        _host.Step(0.1f);
        Assert.Equal("Idle", _animator.CurrentState);
    }

    [Fact]
    public void UnusedTrigger_StaysSetUntilAStateThatTestsItIsReached()
    {
        // Nothing leaves Walk on CastingCompleted, so the trigger waits.
        _animator.SetBool("Walking", true);
        _animator.SetTrigger("CastingCompleted");
        // The first frame moves to Walk and the second stays there, so the trigger has outlived
        // both a transition that did not test it and a frame without one.
        _host.Step(2, 0.1f);
        Assert.True(_animator.IsTriggerSet("CastingCompleted"));

        _animator.ResetTrigger("CastingCompleted");
        Assert.False(_animator.IsTriggerSet("CastingCompleted"));
    }

    [Fact]
    public void ExitTime_LeavesAStateOnceItsMotionHasPlayedOut()
    {
        _animator.SetTrigger("Cast");
        // Enters Cast at time 0. Four more frames make 0.4 of its 0.5 seconds, a normalized time
        // of 0.8.
        _host.Step(0.1f);
        _host.Step(4, 0.1f);
        Assert.Equal("Cast", _animator.CurrentState);
        Assert.Equal(0.8f, _animator.NormalizedTime, 4);

        // Brings the time to 0.5 seconds, a normalized time of 1, which meets the exit time of 1;
        // no trigger is set.
        _host.Step(0.1f);
        Assert.Equal("Idle", _animator.CurrentState);
    }

    [Fact]
    public void AnyStateTransition_DoesNotRestartTheStateItLeadsTo()
    {
        _animator.SetTrigger("Dance");
        _host.Step(0.1f);
        _host.Step(0.1f);
        // Set while Dance is already playing. A restart would put the time back to 0 and add a
        // second change; the time reaches 0.2 and the list keeps its one entry.
        _animator.SetTrigger("Dance");
        _host.Step(0.1f);

        Assert.Equal("Dance", _animator.CurrentState);
        Assert.Equal(0.2f, _animator.StateTime, 4);
        Assert.Equal(["Idle>Dance"], _changes);
    }

    [Fact]
    public void InactiveController_HoldsItsStateAndParameters_AndResumesWhenActiveAgain()
    {
        _animator.GameObject.SetActive(false);
        // The value is stored although the controller is inactive. The five frames below do not
        // act on it, and the first active frame takes the transition.
        _animator.SetBool("Walking", true);
        _host.Step(5, 0.1f);
        Assert.Equal("Idle", _animator.CurrentState);
        Assert.True(_animator.GetBool("Walking"));

        _animator.GameObject.SetActive(true);
        _host.Step(0.1f);
        Assert.Equal("Walk", _animator.CurrentState);
    }

    [Fact]
    public void ParameterIds_AddressTheSameParameterAsTheirNames()
    {
        var walking = AnimationController.ParameterId("Walking");
        // The string is built from characters to get a separate instance, so the ids must depend
        // on the text and not on the reference.
        Assert.Equal(walking, AnimationController.ParameterId(new string("Walking".ToCharArray())));
        Assert.NotEqual(walking, AnimationController.ParameterId("Injured"));

        _animator.SetBool(walking, true);
        Assert.True(_animator.GetBool("Walking"));
    }

    [Fact]
    public void BlendedTransition_ReportsTheStateBeingBlendedOutAndHowFarTheNewOneHasCome()
    {
        // Only the way into Walk has a blend duration; the way back has none, so one graph covers
        // both a blended and an immediate change.
        var graph = new AnimationGraph("Blend").AddBool("Walking").AddState("Idle").AddState("Walk")
            .AddTransition(new AnimationTransition("Idle", "Walk", [AnimationCondition.IsTrue("Walking")]) { BlendDuration = 0.2f })
            .AddTransition("Walk", "Idle", AnimationCondition.IsFalse("Walking"));
        _animator.Graph = graph;

        _animator.SetBool("Walking", true);
        _host.Step(0.1f);
        // The new state is current from the first frame on, with weight 0, while the old one is
        // named as blending out.
        Assert.Equal(("Walk", "Idle", 0f), (_animator.CurrentState, _animator.BlendingFrom, _animator.BlendWeight));
        _host.Step(0.1f);
        // 0.1 of the 0.2 seconds have passed, which gives a weight of 0.5. One more frame
        // completes the blend, and no state is reported as blending out any more.
        Assert.Equal(0.5f, _animator.BlendWeight, 4);
        _host.Step(0.1f);
        Assert.Equal((string.Empty, 1f), (_animator.BlendingFrom, _animator.BlendWeight));

        _animator.SetBool("Walking", false);
        _host.Step(0.1f);
        // Without a blend duration the weight is 1 in the very frame of the change.
        Assert.Equal(("Idle", 1f), (_animator.CurrentState, _animator.BlendWeight));
    }

    [Fact]
    public void Play_EntersAStateAtOnce_AndNotifies()
    {
        // No Step is needed: the state changes and the handler runs inside the call, unlike a
        // change made through parameters.
        _animator.Play("Dance");
        Assert.Equal("Dance", _animator.CurrentState);
        Assert.Equal(["Idle>Dance"], _changes);
        Assert.Throws<ArgumentException>(() => _animator.Play("Fly"));
    }

    [Fact]
    public void UnknownOrMistypedParameter_IsLoggedAndIgnored()
    {
        // Three mistakes, one warning each: a name that does not exist, a bool set as a trigger,
        // and a trigger set as a bool. None of them throws or changes a value.
        _animator.SetBool("Running", true);
        _animator.SetTrigger("Walking");
        _animator.SetBool("Dance", true);
        _host.Step(0.1f);

        Assert.Equal("Idle", _animator.CurrentState);
        Assert.False(_animator.GetBool("Walking"));
        Assert.Equal(3, _log.At(LogLevel.Warning).Count());
        Assert.Contains(_log.Entries, e => e.Text.Contains("'Walking'") && e.Text.Contains("is a bool, not a trigger"));
    }

    /// <summary>
    /// Pairs a piece of the expected message with a graph that has that one fault. Building such a
    /// graph raises nothing; the fault surfaces when a controller takes the graph.
    /// </summary>
    public static TheoryData<string, AnimationGraph> BadGraphs() => new()
    {
        { "has no states", new AnimationGraph("G").AddBool("A") },
        { "declares the state 'S' twice", new AnimationGraph("G").AddState("S").AddState("S") },
        { "declares the parameter 'A' twice", new AnimationGraph("G").AddBool("A").AddTrigger("A").AddState("S") },
        { "'T' is not a state", new AnimationGraph("G").AddBool("A").AddState("S").AddTransition("S", "T", AnimationCondition.IsTrue("A")) },
        { "unknown parameter 'B'", new AnimationGraph("G").AddBool("A").AddState("S").AddState("T").AddTransition("S", "T", AnimationCondition.IsTrue("B")) },
        { "tests 'A' as a trigger, but it is a bool", new AnimationGraph("G").AddBool("A").AddState("S").AddState("T").AddTransition("S", "T", AnimationCondition.Triggered("A")) },
        { "neither conditions nor an exit time", new AnimationGraph("G").AddState("S").AddState("T").AddTransition("S", "T") },
        { "default state 'X'", new AnimationGraph("G") { DefaultState = "X" }.AddState("S") },
    };

    [Theory]
    [MemberData(nameof(BadGraphs))]
    public void BadGraph_IsRefusedWhenAControllerTakesIt_WithAMessageNamingTheFault(string fault, AnimationGraph graph)
    {
        var error = Assert.Throws<ArgumentException>(() => _animator.Graph = graph);
        Assert.Contains(fault, error.Message);
        // The refused graph leaves the controller in the state it had, so assigning a bad graph
        // does not lose the running one.
        Assert.Equal("Idle", _animator.CurrentState);
    }
}
