/*
 * Runs a racer through a lane in simulated frames and checks its movement, staggering, casting,
 * body switches, walk to a destination and clean-up. RacerOn builds the lane and the racer, a
 * level's first tap sets it moving, and Step or StepUntil advances time. Fifty frames make one
 * second of game time at normal speed, and the frame counts in the tests rest on that. Leaving or
 * completing the current segment moves the racer to the next one and ends its cast. Recovery and
 * the destination check run as keyed routines, which must end when the racer is disposed of or
 * destroyed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using YardDash.Game.Model;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Level;

namespace YardDash.Game.Tests.Race.Characters;

public sealed class CharacterBehaviourTests : RaceWorld
{
    /// <summary>
    /// Kept from the last RacerOn call so that tests can complete a segment directly, without
    /// walking the racer out of it.
    /// </summary>
    private LevelSegmentBehaviour[] _lane = [];

    /// <summary>A lane of plain segments of the given lengths from z = 0, a racer spawned at z = 0.5 and initialised on it.</summary>
    private Racer RacerOn(float[] lengths, ToolTypes[]? tools = null, Func<int, float, float, LevelSegmentBehaviour>? segment = null)
    {
        var z = 0f;
        var lane = new List<LevelSegmentBehaviour>();
        for (var i = 0; i < lengths.Length; i++)
        {
            // A test can supply its own segment for an index; a null result falls back to a plain
            // one. The start z advances by the given length either way, so lengths 2 and 2 start
            // at 0 and 2.
            lane.Add(segment?.Invoke(i, z, lengths[i]) ?? Lane.Plain(z, lengths[i]));
            z += lengths[i];
        }

        _lane = [.. lane];
        var racer = Racer.Build(new Vector3(0, 0, 0.5f));
        racer.Init(tools ?? [ToolTypes.LeafBlower], _lane);
        Step();
        return racer;
    }

    /// <summary>
    /// Each call makes a new level object, and tests may start the race on one and complete it on
    /// another. The racers react to both, so they are not bound to a single level instance.
    /// </summary>
    private static LevelBehaviour Level() => Object("Level", Vector3.Zero).AddComponent<LevelBehaviour>();

    [Fact]
    public void BeforeTheStart_TheRacerStandsStill_AfterIt_ItRunsAtOneAndAHalfUnitsPerSecond()
    {
        var racer = RacerOn([20]);
        // Half a second without a tap: a racer that moved on its own would be 0.75 units further
        // on.
        Step(25);
        Assert.Equal(0.5f, racer.Transform.Position.Z, 3);
        Assert.False(racer.CurrentBody!.Animator.GetBool("Walking"));

        Level().OnFirstTap();
        Step(50);

        // One second at 1.5 units. Comparing at one decimal place leaves room for the timing of
        // the first frame, which is worth 0.03 units.
        Assert.Equal(0.5f + 1.5f, racer.Transform.Position.Z, 1);
        Assert.True(racer.CurrentBody.Animator.GetBool("Walking"));
        Assert.Equal(CharacterBehaviour.LaneRotation, racer.Transform.Rotation);
    }

    [Fact]
    public void RunningIntoAnObstacle_StaggersOncePerSecondOfGameTime_AtAQuarterOfItsSpeed()
    {
        var racer = RacerOn([20]);
        Box("Wall", new Vector3(0, 1, 2f), new Vector3(2, 2, 0.2f), tag: CharacterBehaviour.ObstacleTag);
        Level().OnFirstTap();

        // The wall's near face is at z = 1.9, so the racer has at most 1.4 units to go, under a
        // second at full speed; 200 frames are an ample limit.
        Assert.True(Host.StepUntil(() => racer.Staggers == 1, 200, Frame));
        Assert.True(racer.State.Injured);
        Assert.True(racer.CurrentBody!.IsStaggered);
        // Pressing against the wall every frame for the next second does not stagger again.
        // The recovery's first step runs a frame after the stagger and ends a second after that, after the frame's
        // updates: the contact of the frame after it staggers again.
        Step(51);
        Assert.Equal(1, racer.Staggers);
        Assert.False(racer.State.Injured);
        Step();
        Assert.Equal(2, racer.Staggers);
    }

    [Fact]
    public void WhileInjured_TheRacerRunsAtAQuarterOfItsSpeed_AndRecoversAfterOneSecondOfGameTime()
    {
        var racer = RacerOn([20]);
        Level().OnFirstTap();
        // One frame passes before the start is read, so the measured distance covers a racer
        // already in motion.
        Step();
        var start = racer.Transform.Position.Z;

        racer.StaggerNow();
        Step(25);
        var injuredRun = racer.Transform.Position.Z - start;
        // Together with the 25 frames above this makes 51: one before the recovery starts and
        // fifty for its second.
        Step(26);
        Assert.False(racer.State.Injured);
        Assert.False(racer.CurrentBody!.IsStaggered);
        var before = racer.Transform.Position.Z;
        Step(25);

        // Half a second covers 0.1875 units while injured and 0.75 after recovery.
        Assert.Equal(0.5f * 1.5f * 0.25f, injuredRun, 2);
        Assert.Equal(0.5f * 1.5f, racer.Transform.Position.Z - before, 2);
    }

    [Fact]
    public void AtTimeScaleHalf_TheStaggerLastsOneSecondOfGameTime()
    {
        var racer = RacerOn([20]);
        World.Time.TimeScale = 0.5f;
        racer.StaggerNow();

        // At half scale a frame is worth 0.01 seconds of game time, so a hundred frames fill the
        // second; the recovery starts a frame late and is therefore still pending.
        Step(100);
        Assert.True(racer.State.Injured);
        Step(2);
        Assert.False(racer.State.Injured);
    }

    [Fact]
    public void AfterEveryFrameOfLaneRunning_TheRacerIsOnItsSpawnLine_WhateverItHits()
    {
        var racer = RacerOn([20]);
        // A slanted wall that would slide the racer to the side.
        var wall = Box("Slant", new Vector3(0.4f, 1, 2.5f), new Vector3(0.2f, 2, 3));
        wall.Transform.Rotation = RotationMath.FromEulerDegrees(new Vector3(0, 30, 0));
        Level().OnFirstTap();

        for (var i = 0; i < 100; i++)
        {
            Step();
            // The comparison has no tolerance, so any sideways drift left over at the end of a
            // frame fails the test.
            Assert.Equal(0f, racer.Transform.Position.X);
        }
    }

    [Fact]
    public void LeavingTheCurrentSegment_AdvancesTheIndex_AndCompletesCasting_OnTheLastOneTheIndexStays()
    {
        var racer = RacerOn([2, 2]);
        Level().OnFirstTap();
        var body = racer.CurrentBody!;

        Assert.True(Host.StepUntil(() => racer.CurrentSegmentIndex == 1, 200, Frame));
        Assert.True(body.Animator.IsTriggerSet("CastingCompleted"));
        // Cleared so that the same check at the end proves a second firing, on leaving the last
        // segment.
        body.Animator.ResetTrigger("CastingCompleted");

        // The lane ends at z = 4, so at 4.5 the racer has left the last segment and there is no
        // further index to move to.
        Assert.True(Host.StepUntil(() => racer.Transform.Position.Z > 4.5f, 200, Frame));
        Assert.Equal(1, racer.CurrentSegmentIndex);
        Assert.True(body.Animator.IsTriggerSet("CastingCompleted"));
    }

    [Fact]
    public void LeavingASegmentThatIsNotTheCurrentOne_ChangesNothing_AndEnteringTheNextOneRunsAgainstTheCurrent()
    {
        // Segment 1 overlaps the first: its volume is entered and left while segment 0 is still current.
        var racer = RacerOn([6, 1], segment: (i, z, length) => i == 1 ? Lane.Plain(1.5f, 1) : Lane.Plain(z, length));
        Level().OnFirstTap();

        // Segment 1 spans z = 1.5 to 2.5, so by 3.5 the racer has both entered and left it, while
        // segment 0 still reaches to 6.
        Assert.True(Host.StepUntil(() => racer.Transform.Position.Z > 3.5f, 300, Frame));
        Assert.Equal(0, racer.CurrentSegmentIndex);
        Assert.True(Host.StepUntil(() => racer.CurrentSegmentIndex == 1, 300, Frame));
        Assert.True(racer.Transform.Position.Z > 6f);
    }

    [Fact]
    public void ACompletedSegment_MovesTheRacerOn_OnceItCompletes()
    {
        var racer = RacerOn([10, 10]);

        // The level has not started and the racer stands still, so the move to index 1 comes from
        // the completion and not from walking out of the volume.
        _lane[0].Complete();
        _lane[0].Complete();

        Assert.Equal(1, racer.CurrentSegmentIndex);
    }

    [Fact]
    public void CastSpell_IsRefused_WithTheWrongTool_OnASegmentWithoutObstacle_AndWhileCasting()
    {
        var racer = RacerOn([10, 10], tools: [ToolTypes.WaterTank, ToolTypes.LeafBlower],
            segment: (i, z, length) => i == 0 ? Lane.Obstacle<RecordingObstacle>(z, length) : Lane.Plain(z, length));

        // Holding the water tank at leaves.
        Assert.False(racer.TryCast());
        Assert.False(racer.IsCasting);

        // The leaf obstacle accepts the blower, so the same call that was just refused now
        // succeeds.
        racer.Switch(ToolTypes.LeafBlower);
        Assert.True(racer.TryCast());
        Assert.True(racer.IsCasting);
        // The tool still matches here; the refusal comes from the cast already in progress.
        Assert.False(racer.TryCast());

        // Completing the segment ends the cast and puts the racer on the plain segment, where
        // there is no obstacle to cast at.
        _lane[0].Complete();
        Assert.False(racer.IsCasting);
        Assert.False(racer.TryCast());
    }

    [Fact]
    public void WithoutAToolForTheObstaclesCounterId_TheCastIsRefused_YetIsCastingStaysSetUntilTheSegmentIsLeft()
    {
        var racer = RacerOn([10, 10], tools: [ToolTypes.WaterTank, ToolTypes.LeafBlower],
            segment: (i, z, length) => i == 0 ? Lane.Obstacle<RecordingObstacle>(z, length) : Lane.Plain(z, length));
        racer.Switch(ToolTypes.LeafBlower);
        // The list is emptied after the switch, so the held kind still matches the obstacle and
        // the cast fails later, when no tool is found for the counter's id.
        racer.Tools!.SetToolData([]);

        Assert.False(racer.TryCast());
        // A refused cast does not imply a cleared flag: here IsCasting stays true until the racer
        // moves on from the segment.
        Assert.True(racer.IsCasting);

        _lane[0].Complete();
        Assert.False(racer.IsCasting);
    }

    [Fact]
    public void ABodySwitchWhileChannelling_CompletesTheCast_AndTheOldToolStopsWorking()
    {
        var racer = RacerOn([10, 10], segment: (i, z, length) => i == 0 ? Lane.Obstacle<RecordingObstacle>(z, length) : Lane.Plain(z, length));
        var blower = (YardDash.Game.Race.Tools.LeafBlowerTool)racer.CurrentBody!.Tool!;
        var blowerBody = racer.CurrentBody;
        // Spawned inside the leaf segment's volume, the racer cast on entering it.
        Assert.Equal([true], racer.Casts);
        // Two frames let the cast get under way, so that the switch interrupts a tool that is
        // really channelling.
        Step(2);
        Assert.True(blower.IsChanneling);

        // The racer was given the blower alone as its required tool, yet it can switch to the
        // scythe: the bodies do not depend on that list.
        racer.Switch(ToolTypes.Scythe);

        Assert.False(racer.IsCasting);
        Assert.False(blower.IsChanneling);
        // The key itself must be gone, which shows that the routine was removed and not just that
        // the tool's flag was lowered.
        Assert.False(Zel.Foundation.Routines.CoroutineController.Coroutines.ContainsKey(blower.ChannelRoutineKey));
        Assert.True(blowerBody.Animator.IsTriggerSet("CastingCompleted"));
    }

    [Fact]
    public void ARacerThatCrossedTheFinishLine_DoesNotSulkWhenTheLevelCompletes_OneThatDidNot_Does()
    {
        var finisher = RacerOn([10]);
        // The second racer runs on its own lane at x = 3, while the finish line covers x from -0.5
        // to 0.5, so it passes beside the line.
        var straggler = Racer.Build(new Vector3(3, 0, 0.5f), player: false);
        straggler.Init([ToolTypes.LeafBlower], [Lane.Plain(0, 10, x: 3)]);
        Box("FinishLine", new Vector3(0, 1, 2), new Vector3(1, 2, 0.2f), tag: CharacterBehaviour.FinishTag, trigger: true);
        var finished = new List<CharacterBehaviour>();
        CharacterBehaviour.Finished += finished.Add;
        Level().OnFirstTap();

        Assert.True(Host.StepUntil(() => finished.Count == 1, 200, Frame));
        Assert.Same(finisher, finished[0]);
        Assert.True(finisher.HasReachedFinishLine);

        Level().Complete(isSuccess: true, LevelBehaviour.CompletionDelay);
        Step(25);

        Assert.False(finisher.CurrentBody!.Animator.IsTriggerSet("Rejected"));
        Assert.True(straggler.CurrentBody!.Animator.IsTriggerSet("Rejected"));
        Assert.False(straggler.State.MovementEnabled);
        Assert.False(straggler.Agent!.UpdatePosition);
        // Finished is a static event and keeps its handlers until they are removed. A new delegate
        // on the same list and method compares equal to the one added, so this takes it off.
        CharacterBehaviour.Finished -= finished.Add;
    }

    [Fact]
    public void SetDestination_WalksTheRacerToTheSpot_CallsBackWithinATenth_AndTurnsItToFaceTheLane()
    {
        var racer = RacerOn([20]);
        Level().OnFirstTap();
        var spot = Object("WinnerSpot", new Vector3(1.5f, 0.3f, 4)).Transform;
        var arrived = 0;

        racer.SetDestination(spot, () => arrived++);

        Assert.True(racer.State.AgentIsActive);
        Assert.Contains("Agent is Active", Lines(LogLevel.Info));
        Assert.True(Host.StepUntil(() => arrived == 1, 600, Frame), $"stuck at {racer.Transform.Position}");
        // Height is left out, because the spot lies at y = 0.3 and arrival is judged on the ground
        // plane.
        Assert.True(Vector2.Distance(new Vector2(1.5f, 4), new Vector2(racer.Transform.Position.X, racer.Transform.Position.Z)) < 0.1f);
        Assert.False(racer.CurrentBody!.Animator.GetBool("Walking"));
        Step(60);
        // A dot product near 1 means nearly equal rotations; above 0.9999 the remaining angle is
        // below about 1.6 degrees.
        Assert.True(Quaternion.Dot(racer.Transform.Rotation, CharacterBehaviour.LaneRotation) > 0.9999f);
        Assert.Equal(1, arrived);
    }

    [Fact]
    public void SetDestinationOnAnActiveAgent_TurnsItOffAndStopsIt()
    {
        var racer = RacerOn([20]);
        var spot = Object("WinnerSpot", new Vector3(0, 0, 10)).Transform;
        racer.SetDestination(spot, null);

        // A second call acts as a toggle: instead of setting a new target it switches the agent
        // off, even though the spot is the same.
        racer.SetDestination(spot, null);

        Assert.False(racer.State.AgentIsActive);
        Assert.True(racer.Agent!.IsStopped);
        Assert.False(racer.Agent.UpdatePosition);
        Assert.Contains("Agent is DeActive", Lines(LogLevel.Info));
    }

    [Fact]
    public void ARacerDestroyedWhileWalkingToItsSpot_OrStaggered_LeavesNoKeyedRoutineBehind()
    {
        var racer = RacerOn([20]);
        racer.SetDestination(Object("WinnerSpot", new Vector3(0, 0, 10)).Transform, null);
        racer.StaggerNow();
        Step();
        // Confirms that the routine is registered under its key first; otherwise its absence after
        // the destruction would prove nothing.
        Assert.True(Zel.Foundation.Routines.CoroutineController.IsCoroutineRunning(racer.DestinationCheckRoutineKey));

        EngineObject.Destroy(racer.GameObject);
        // Gives the engine a frame to carry out the destruction before the keys are looked up.
        Step();

        Assert.False(Zel.Foundation.Routines.CoroutineController.Coroutines.ContainsKey(racer.DestinationCheckRoutineKey));
        Assert.False(Zel.Foundation.Routines.CoroutineController.Coroutines.ContainsKey(racer.RecoveryRoutineKey));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void ABodySwitch_ActivatesTheNewBody_AndCallsBackHalfASecondOfRealTimeLater(float timeScale)
    {
        var racer = RacerOn([20]);
        var blower = racer.CurrentBody!;
        World.Time.TimeScale = timeScale;
        var called = 0;

        racer.Switch(ToolTypes.Scythe, () => called++);

        Assert.False(blower.GameObject.ActiveSelf);
        Assert.Same(racer.BodyCollection[ToolTypes.Scythe], racer.CurrentBody);
        Assert.True(racer.CurrentBody!.GameObject.ActiveSelf);
        Assert.True(racer.CurrentBody.Animator.IsTriggerSet("ScytheIdle"));
        Assert.Equal(ToolTypes.Scythe, racer.CurrentSpellType);
        // The callback is due after 25 frames of real time, so it must be silent at 24 and arrive
        // on the next, even with the time scale at zero.
        Step(24);
        Assert.Equal(0, called);
        Step();
        Assert.Equal(1, called);
    }

    [Fact]
    public void Dispose_StopsTheRecovery_AndStopsListeningToTheLevelAndTheSegment()
    {
        var racer = RacerOn([10, 10]);
        racer.StaggerNow();
        // Two frames bring the recovery under way, so Dispose has a running routine to stop.
        Step(2);

        racer.Dispose();
        Level().OnFirstTap();
        _lane[0].Complete();
        // Sixty frames would be enough for the recovery to finish, for the racer to run and for
        // the completed segment to count; the checks below show that none of it happened.
        Step(60);

        Assert.False(racer.CurrentBody!.GameObject.ActiveSelf);
        Assert.True(racer.State.Injured);
        Assert.False(racer.State.MovementEnabled);
        Assert.Equal(0, racer.CurrentSegmentIndex);
    }

    [Fact]
    public void AnEmptyListOfRequiredTools_CannotStartARacer()
    {
        var racer = Racer.Build(Vector3.Zero);
        // Init takes the starting body from the first required tool, so an empty list is rejected
        // at once with an error.
        var error = Assert.Throws<ArgumentException>(() => racer.Init([], [Lane.Plain(0, 2)]));
        Assert.Contains("at least one required tool", error.Message, StringComparison.Ordinal);
    }
}
