/*
 * Checks when routines resume for each kind of wait, and how stops, owners and exceptions end
 * them. Most timing tests go through FramesUntilResumed, which starts a routine with a single wait
 * and counts host frames until its body continues. The others record steps in lists or counters
 * and compare them after a known number of frames. The constructor creates the owner and steps
 * once, so tests begin with an owner that has already lived through a frame.
 */
using System.Collections;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Routines;
using Engine.Tests.Support;

namespace Engine.Tests.Routines;

public sealed class RoutineRunnerTests : IDisposable
{
    /// <summary>
    /// Equal to the 0.02 s fixed step, so a normal frame contains one physics step.
    /// </summary>
    private const float Frame = 0.02f;
    private readonly HeadlessHost _host = new();
    private readonly RoutineHost _owner;
    private readonly List<string> _log = [];

    public RoutineRunnerTests()
    {
        _owner = new GameObject("owner").AddComponent<RoutineHost>();
        _host.Step(Frame);
    }

    public void Dispose() => _host.Dispose();

    private int FrameCount => _host.World.Time.FrameCount;

    /// <summary>Runs a routine that yields one wait and reports the frame on which it resumed.</summary>
    private int FramesUntilResumed(object? wait, Action? afterStart = null, float frameTime = Frame, int maxFrames = 500)
    {
        // Written by the local routine and read by the loop below; null means that the wait has
        // not ended yet.
        int? resumedAt = null;
        IEnumerator Steps()
        {
            yield return wait;
            resumedAt = FrameCount;
        }

        // Taken before the start, so frames that afterStart steps by itself are part of the
        // result.
        var startFrame = FrameCount;
        _owner.StartRoutine(Steps());
        afterStart?.Invoke();
        // The limit turns a wait that never ends into a failed assertion instead of an endless
        // loop.
        for (var i = 0; i < maxFrames && resumedAt is null; i++)
            _host.Step(frameTime);
        Assert.NotNull(resumedAt);
        return resumedAt.Value - startFrame;
    }

    [Fact]
    public void FirstStep_RunsInsideTheStartCall()
    {
        var ran = false;
        IEnumerator Steps()
        {
            ran = true;
            yield break;
        }

        // The host is not stepped here, so the body can have run nowhere but inside this call.
        var routine = _owner.StartRoutine(Steps());

        Assert.True(ran);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void NextFrame_ResumesOnTheFollowingFrame() => Assert.Equal(1, FramesUntilResumed(null));

    /// <summary>
    /// Each frame adds 0.02 s × scale of game time: 0.1 s takes 5 frames at scale 1 and 10 at scale
    /// 0.5. A wait of 0.05 s is 2.5 frames and rounds up to 3, and a zero wait still costs one
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 5)]
    [InlineData(0.1f, 0.5f, 10)]
    [InlineData(0.05f, 1f, 3)]
    [InlineData(0f, 1f, 1)]
    public void GameTimeWait_FollowsTheTimeScale(float seconds, float timeScale, int expectedFrames)
    {
        _host.World.Time.TimeScale = timeScale;
        Assert.Equal(expectedFrames, FramesUntilResumed(new WaitForSeconds(seconds)));
    }

    [Fact]
    public void GameTimeWait_NeverEndsAtTimeScaleZero()
    {
        _host.World.Time.TimeScale = 0f;
        var resumed = false;
        IEnumerator Steps()
        {
            yield return new WaitForSeconds(0.1f);
            resumed = true;
        }

        _owner.StartRoutine(Steps());
        // 100 frames are 2 s of real time, twenty times the requested wait, yet no game time
        // passes.
        _host.Step(100, Frame);

        Assert.False(resumed);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void RealTimeWait_IgnoresTheTimeScale(float timeScale)
    {
        _host.World.Time.TimeScale = timeScale;
        // 0.1 s / 0.02 s gives 5 frames, even when game time stands still.
        Assert.Equal(5, FramesUntilResumed(new WaitForSecondsRealtime(0.1f)));
    }

    [Fact]
    public void ConditionWait_ResumesOnTheFrameTheConditionFirstHolds()
    {
        var open = false;
        // Three frames pass while the condition is false, and the next one finds it true, hence 4.
        var frames = FramesUntilResumed(new WaitUntil(() => open), afterStart: () =>
        {
            _host.Step(3, Frame);
            open = true;
        });

        Assert.Equal(4, frames);
    }

    [Fact]
    public void WhileWait_ResumesWhenTheConditionStopsHolding()
    {
        var busy = true;
        // The mirrored case: two frames while busy, then the frame that sees the change, hence 3.
        var frames = FramesUntilResumed(new WaitWhile(() => busy), afterStart: () =>
        {
            _host.Step(2, Frame);
            busy = false;
        });

        Assert.Equal(3, frames);
    }

    [Fact]
    public void CustomWait_ResumesWhenKeepWaitingTurnsFalse()
    {
        var wait = new Countdown(3);
        // A result of 3 also shows that KeepWaiting is read once per frame and not during the
        // start call, since an extra read would end the countdown sooner.
        Assert.Equal(3, FramesUntilResumed(wait));
    }

    [Fact]
    public void FixedStepWait_ResumesAfterThePhysicsStepBeforeUpdates()
    {
        var order = new List<string>();
        var probe = new GameObject("probe").AddComponent<OrderProbe>();
        probe.Order = order;
        // Gets the probe's Start out of the way; clearing the list then leaves the callbacks of
        // one frame to compare.
        _host.Step(Frame);
        order.Clear();

        IEnumerator Steps()
        {
            yield return WaitForFixedUpdate.Instance;
            order.Add("resumed");
        }

        _owner.StartRoutine(Steps());
        _host.Step(Frame);

        Assert.Equal(["FixedUpdate", "resumed", "Update", "LateUpdate"], order);
    }

    [Fact]
    public void FixedStepWait_WaitsForAFrameThatHasAFixedStep()
    {
        // 0.01 s frames reach a 0.02 s fixed step only every second frame.
        var frames = FramesUntilResumed(WaitForFixedUpdate.Instance, frameTime: 0.01f);
        Assert.Equal(2, frames);
    }

    [Fact]
    public void EndOfFrameWait_ResumesAfterLateUpdateInTheSameFrame()
    {
        var order = new List<string>();
        var probe = new GameObject("probe").AddComponent<OrderProbe>();
        probe.Order = order;
        // The routine starts from inside Update, so its wait must end later in that same frame,
        // after LateUpdate.
        probe.OnUpdate = () => probe.StartRoutine(EndOfFrame(order));
        _host.Step(Frame);

        // This is the probe's first frame, so its one-time Start entry is filtered out.
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate", "end"], order.Where(o => o != "Start"));
    }

    private static IEnumerator EndOfFrame(List<string> order)
    {
        yield return WaitForEndOfFrame.Instance;
        order.Add("end");
    }

    [Fact]
    public void RoutineWait_ResumesOnTheFrameTheOtherRoutineEnds()
    {
        IEnumerator Child()
        {
            yield return null;
            yield return null;
        }

        var child = _owner.StartRoutine(Child());
        // The child ends on its second frame, and the waiting routine must resume on that frame
        // too, not on a third.
        Assert.Equal(2, FramesUntilResumed(child));
    }

    [Fact]
    public void NestedEnumerator_RunsAsAChildAndTheParentGoesOnWhenItEnds()
    {
        var steps = new List<string>();
        IEnumerator Inner()
        {
            steps.Add("inner1");
            yield return null;
            steps.Add("inner2");
        }

        IEnumerator Outer()
        {
            steps.Add("outer1");
            yield return Inner();
            steps.Add("outer2");
        }

        _owner.StartRoutine(Outer());
        // Both first steps run inside the start call, because the nested enumerator is entered at
        // once.
        Assert.Equal(["outer1", "inner1"], steps);
        _host.Step(Frame);
        // One frame completes both: the parent continues in the frame in which the child ends,
        // without a frame in between.
        Assert.Equal(["outer1", "inner1", "inner2", "outer2"], steps);
    }

    /// <summary>
    /// The first three names act on the owner and the last two on the routine; the switch below
    /// carries them out.
    /// </summary>
    public static TheoryData<string> OwnerEndings => ["disable", "deactivate", "destroy", "stop", "stopAll"];

    [Theory]
    [MemberData(nameof(OwnerEndings))]
    public void Routine_EndsWhenStoppedOrItsOwnerGoes(string ending)
    {
        var resumed = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
                resumed++;
            }
        }

        var routine = _owner.StartRoutine(Forever());
        _host.Step(Frame);
        Assert.Equal(1, resumed);

        switch (ending)
        {
            case "disable": _owner.Enabled = false; break;
            case "deactivate": _owner.GameObject.SetActive(false); break;
            case "destroy": EngineObject.Destroy(_owner.GameObject); break;
            case "stop": _owner.StopRoutine(routine); break;
            case "stopAll": _owner.StopAllRoutines(); break;
        }

        _host.Step(3, Frame);
        Assert.True(routine.IsDone);
        // A routine still alive would reach 1 + 3 = 4. The bound of 2 tolerates one last resume in
        // the frame of the ending.
        Assert.True(resumed <= 2, $"the routine resumed {resumed} times after '{ending}'");
        if (ending != "destroy")
        {
            // Both flags are restored, whichever one the case cleared; a destroyed owner is left
            // out because it cannot come back.
            _owner.Enabled = true;
            _owner.GameObject.SetActive(true);
            _host.Step(2, Frame);
            Assert.True(resumed <= 2, "a re-enabled owner does not bring an ended routine back");
        }
    }

    [Fact]
    public void ExceptionInAStep_EndsThatRoutineAndIsLogged_OthersGoOn()
    {
        var sink = new MemoryLogSink();
        _host.World.Log.AddSink(sink);
        var other = 0;
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("step failed");
        }

        IEnumerator Counting()
        {
            while (true)
            {
                yield return null;
                other++;
            }
        }

        var failing = _owner.StartRoutine(Failing());
        // Started after the failing routine, so a frame cut short by the exception would show as a
        // count below 3.
        _owner.StartRoutine(Counting());
        _host.Step(3, Frame);

        Assert.True(failing.IsDone);
        Assert.Equal(3, other);
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("step failed"));
    }

    [Fact]
    public void StartingOnAnInactiveOwner_IsRefusedWithAnError()
    {
        var sink = new MemoryLogSink();
        _host.World.Log.AddSink(sink);
        _owner.GameObject.SetActive(false);
        var ran = false;
        IEnumerator Steps()
        {
            ran = true;
            yield break;
        }

        var routine = _owner.StartRoutine(Steps());

        Assert.False(ran);
        // A refused start still returns a routine, already done, so callers can test IsDone
        // without a null check.
        Assert.True(routine.IsDone);
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error);
    }

    private sealed class Countdown(int frames) : WaitInstruction
    {
        private int _left = frames;

        /// <summary>
        /// Reading this property changes it: with 3 frames the reads give true, true, false. An
        /// instance therefore serves a single wait.
        /// </summary>
        public override bool KeepWaiting => --_left > 0;
    }

    /// <summary>
    /// Writes the name of each engine callback into Order, so that a test can compare the sequence
    /// within a frame. It can also own routines itself.
    /// </summary>
    private sealed class OrderProbe : Behaviour
    {
        public List<string> Order { get; set; } = [];

        public Action? OnUpdate { get; set; }

        protected override void Start() => Order.Add("Start");

        protected override void FixedUpdate() => Order.Add("FixedUpdate");

        protected override void Update()
        {
            Order.Add("Update");
            OnUpdate?.Invoke();
            // Cleared after the call so that the hook runs in one frame only; a hook set from
            // inside the callback would be lost here.
            OnUpdate = null;
        }

        protected override void LateUpdate() => Order.Add("LateUpdate");
    }
}
