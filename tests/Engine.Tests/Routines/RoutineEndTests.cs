/*
 * Checks when a routine's Ended event is raised and what WasStopped then reports. Routines run on
 * a RoutineHost owner while the headless host steps frames of 0.1 s, and a list written by the
 * routine body shows which of its steps ran. A normal start runs the body up to its first yield
 * inside the call, so the first wait is already pending when a test goes on.
 */
using System.Collections;
using Engine.Core;
using Engine.Hosting;
using Engine.Routines;
using Engine.Tests.Support;

namespace Engine.Tests.Routines;

/// <summary>Deferred starts, stops that wait for the pending wait, and which ends raise Ended.</summary>
public sealed class RoutineEndTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly HeadlessHost _host = new();
    private readonly RoutineHost _owner;

    public RoutineEndTests()
    {
        _owner = new GameObject("owner").AddComponent<RoutineHost>();
        _host.Step(Frame);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// "step2" in the log proves that the body was resumed after its wait, which a stopped routine
    /// must not do.
    /// </summary>
    private static IEnumerator Steps(List<string> log, float waitSeconds)
    {
        log.Add("step1");
        yield return new WaitForSecondsRealtime(waitSeconds);
        log.Add("step2");
    }

    [Fact]
    public void StartNextFrame_TakesItsFirstStepOnTheFollowingFrame()
    {
        var log = new List<string>();
        // The 10 s wait keeps the second step far outside the one frame that is run.
        _owner.StartRoutineNextFrame(Steps(log, 10f));
        Assert.Empty(log);
        _host.Step(Frame);
        Assert.Equal(["step1"], log);
    }

    [Fact]
    public void StopAfterWait_EndsWhenThePendingWaitIsOver_WithoutAnotherStep()
    {
        var log = new List<string>();
        var routine = _owner.StartRoutine(Steps(log, 0.5f));
        var ended = new List<(int Frame, bool Stopped)>();
        routine.Ended += r => ended.Add((_host.World.Time.FrameCount, r.WasStopped));
        var start = _host.World.Time.FrameCount;

        routine.StopAfterWait();
        // The 0.5 s wait takes five frames of 0.1 s, so after four it is still pending.
        _host.Step(4, Frame);
        Assert.Empty(ended);
        Assert.True(routine.IsRunning, "the routine waits out its pending wait");
        // One frame more than needed is run, to catch a second raise or a late extra step.
        _host.Step(2, Frame);

        Assert.Equal([(start + 5, true)], ended);
        Assert.Equal(["step1"], log);
        Assert.True(routine.IsDone);
    }

    public static TheoryData<string> QuietEnds => ["stop", "owner", "fail"];

    [Theory]
    [MemberData(nameof(QuietEnds))]
    public void Ended_IsRaisedForRunningOut_ButNotForPlainStopsOwnersOrFailures(string ending)
    {
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }

        var log = new List<string>();
        // This wait is over after one frame, while the other routine's 5 s would need 50 and so
        // cannot run out by itself.
        var natural = _owner.StartRoutine(Steps(log, 0.1f));
        var other = _owner.StartRoutine(ending == "fail" ? Failing() : Steps(log, 5f));
        var raised = new List<Routine>();
        natural.Ended += raised.Add;
        other.Ended += raised.Add;

        // In the "fail" case the other routine throws within these two frames, and the list must
        // still hold just the natural one.
        _host.Step(2, Frame);
        Assert.Equal([natural], raised);
        if (ending == "stop")
            _owner.StopRoutine(other);
        else if (ending == "owner")
            _owner.Enabled = false;
        _host.Step(2, Frame);

        Assert.True(other.IsDone);
        Assert.Equal([natural], raised);
    }

    [Fact]
    public void AThrowingEndedHandler_IsLogged_AndTheFrameGoesOn()
    {
        var sink = new Engine.Logging.MemoryLogSink();
        _host.World.Log.AddSink(sink);
        var routine = _owner.StartRoutine(Steps([], 0.1f));
        routine.Ended += _ => throw new InvalidOperationException("handler broke");
        var later = 0;
        IEnumerator Counting()
        {
            while (true)
            {
                yield return null;
                later++;
            }
        }

        // Started after the routine whose handler throws, so its count shows whether the rest of
        // the frame survives. It yields before it counts, so three frames give exactly 3.
        _owner.StartRoutine(Counting());
        _host.Step(3, Frame);

        Assert.Equal(3, later);
        Assert.Contains(sink.Entries, e => e.Text.Contains("handler broke"));
    }
}
