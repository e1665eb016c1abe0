/*
 * Checks that the frame list keeps track of its routines while some of them leave, rejoin, fail or
 * are stopped. Nearly all routines here run the same endless counter, so a wrong slot shows up as
 * a count that is too high, too low or still growing. Expected counts include the step that runs
 * inside the start call, before any frame.
 */
using System.Collections;
using Engine.Core;
using Engine.Hosting;
using Engine.Routines;
using Engine.Tests.Support;

namespace Engine.Tests.Routines;

/// <summary>Routines leaving, re-entering and being stopped while the frame list compacts around them.</summary>
public sealed class RoutineSlotTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RoutineHost _owner;

    public RoutineSlotTests() => _owner = new GameObject("owner").AddComponent<RoutineHost>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Counts first and yields afterwards, so the start call gives 1 and each resume adds 1. The
    /// new count is passed to waitAfter, which picks the next wait.
    /// </summary>
    private static IEnumerator Counting(int[] counts, int index, Func<int, object?> waitAfter)
    {
        while (true)
        {
            counts[index]++;
            yield return waitAfter(counts[index]);
        }
    }

    [Fact]
    public void StoppingAfterCompaction_EndsExactlyTheStoppedRoutine()
    {
        var counts = new int[4];
        var routines = Enumerable.Range(0, 4).Select(i => _owner.StartRoutine(Counting(counts, i, _ => null))).ToArray();
        _host.Step(0.01f);

        _owner.StopRoutine(routines[1]);
        _host.Step(0.01f); // the walk closes the hole: routines 2 and 3 move down
        // This routine has changed slots since it started; a stop that used its old slot would
        // miss it or hit another.
        _owner.StopRoutine(routines[3]);
        _host.Step(3, 0.01f);

        // All four stand at 2 after the first frame, where routine 1 stops. The others reach 3,
        // where routine 3 stops, and three more frames take the remaining two to 6.
        Assert.Equal([6, 2, 6, 3], counts);
        Assert.True(routines[0].IsRunning && routines[2].IsRunning);
    }

    [Fact]
    public void RoutinesThatLeaveAndRejoinTheFrameList_KeepResumingAndStopCleanly()
    {
        var counts = new int[3];
        // Each routine takes turns between frame, physics-step, end-of-frame and game-time waits.
        object? Mixed(int n) => (n % 4) switch
        {
            0 => null,
            1 => WaitForFixedUpdate.Instance,
            2 => WaitForEndOfFrame.Instance,
            _ => new WaitForSeconds(0.02f),
        };
        var routines = Enumerable.Range(0, 3).Select(i => _owner.StartRoutine(Counting(counts, i, Mixed))).ToArray();
        // Yields null each time, so it remains in the frame list while the mixed routines come and
        // go.
        var filler = _owner.StartRoutine(Counting(new int[1], 0, _ => null));

        _host.Step(20, 0.02f);
        var before = counts.ToArray();
        Assert.All(before, c => Assert.True(c > 10, $"each mixed routine keeps resuming (got {string.Join(",", before)})"));

        _owner.StopRoutine(routines[1]);
        _host.Step(10, 0.02f);

        // The stopped routine must not resume even once, whichever kind of wait it was in.
        Assert.Equal(before[1], counts[1]);
        Assert.True(counts[0] > before[0] && counts[2] > before[2]);
        Assert.True(filler.IsRunning);
    }

    [Fact]
    public void RoutinesStartedDuringTheWalk_JoinAfterIt_AndCanBeStoppedBeforeTheyRun()
    {
        var late = new int[1];
        Routine? joined = null;
        IEnumerator Spawner()
        {
            yield return null;
            joined = _owner.StartRoutine(Counting(late, 0, _ => null));
            // Stopped during the same walk that started it, before it has had a frame of its own.
            _owner.StopRoutine(joined);
            joined = _owner.StartRoutine(Counting(late, 0, _ => null));
        }

        _owner.StartRoutine(Spawner());
        _host.Step(4, 0.01f);

        // One count from each start's first step, then three frames of the survivor.
        Assert.Equal(5, late[0]);
        Assert.True(joined!.IsRunning);
    }

    [Fact]
    public void AStepThatFailsMidWalk_LeavesTheRoutinesAfterItInTheirRightSlots()
    {
        var counts = new int[3];
        IEnumerator FailsOnSecondStep()
        {
            yield return null;
            throw new InvalidOperationException("step failed");
        }

        var first = _owner.StartRoutine(Counting(counts, 0, _ => null));
        var failing = _owner.StartRoutine(FailsOnSecondStep());
        var third = _owner.StartRoutine(Counting(counts, 2, _ => null));
        _host.Step(2, 0.01f);
        // The failed routine stood between the other two, so this stop has to find the third one
        // after the gap has closed.
        _owner.StopRoutine(third);
        _host.Step(2, 0.01f);

        Assert.True(failing.IsDone);
        // The first counts 1 at its start and 4 over the frames. The third stops after two frames
        // at 3, and index 1 is never written.
        Assert.Equal([5, 0, 3], counts);
        Assert.True(first.IsRunning);
    }
}
