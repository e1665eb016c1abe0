/*
 * Checks how segments complete, how the level picks the first tool, and how it ends after a
 * result. Segments come from Lane and are mostly driven by direct calls; only the test about
 * advancing past an obstacle runs a racer through the physics world.
 */
using System.Numerics;
using Engine.Core;
using YardDash.Game.Model;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Level;

namespace YardDash.Game.Tests.Race.Level;

public sealed class SegmentTests : RaceWorld
{
    [Fact]
    public void ASegmentCompletedTwice_RaisesCompletedOnce()
    {
        var segment = Lane.Plain(0, 4);
        var completions = 0;
        segment.Completed += () => completions++;

        segment.Complete();
        segment.Complete();

        Assert.Equal(1, completions);
        Assert.True(segment.HasCompleted);
    }

    [Fact]
    public void AnObstacleSegment_CompletesOnce_WhenItsObstacleReportsRemoval()
    {
        var segment = Lane.Obstacle<RecordingObstacle>(0, 4);
        var obstacle = (RecordingObstacle)segment.TargetObstacle!;
        var completions = 0;
        segment.Completed += () => completions++;

        // The segment listens to its obstacle, so removal alone completes it, without a call to
        // Complete. The second removal must not count again.
        obstacle.Remove();
        obstacle.Remove();

        Assert.Equal(1, completions);
        Assert.True(obstacle.HasRemoved);
    }

    [Fact]
    public void WithTheGamesObstacles_AnObstacleSegmentNeverCompletes_AndARacerStillAdvancesPastIt()
    {
        Ground();
        // The pile has no leaves or boxes in it, so nothing blocks a racer whose only tool is the
        // scythe. Its segment index moves on by entering the next volume and does not depend on
        // the first segment's completion.
        var leaves = Lane.Obstacle<YardDash.Game.Race.Obstacles.LeafyObstacle>(0, 3);
        var next = Lane.Plain(3, 10);
        var racer = Racer.Build(new Vector3(0, 0, 0.5f));
        racer.Init([ToolTypes.Scythe], [leaves, next]);
        Step();
        Object("Level", Vector3.Zero).AddComponent<LevelBehaviour>().OnFirstTap();

        Assert.True(Host.StepUntil(() => racer.CurrentSegmentIndex == 1, 300, Frame));
        Assert.False(leaves.HasCompleted);
        Assert.False(leaves.TargetObstacle!.HasRemoved);
    }

    [Fact]
    public void FirstToolToUse_IsTheCounterOfThePlayersFirstObstacle_AndALaneStartingPlainHasNone()
    {
        var level = Object("Level", Vector3.Zero).AddComponent<LevelBehaviour>();
        level.PlayerSegments = [Lane.Obstacle<YardDash.Game.Race.Obstacles.DirtObstacle>(0, 3), Lane.Plain(3, 3)];
        Assert.Equal(ToolTypes.WaterTank, level.FirstToolToUse);

        // Replacing the array changes the answer, so the tool is worked out from the current
        // segments on each read. Without an obstacle at the start it throws instead of returning a
        // default tool.
        level.PlayerSegments = [Lane.Plain(0, 3)];
        Assert.Throws<InvalidOperationException>(() => level.FirstToolToUse);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void TheLevelCompletes_HalfASecondOfRealTimeAfterTheResult_WithConfettiOnlyForAWin(bool success, float timeScale)
    {
        var level = Object("Level", Vector3.Zero).AddComponent<LevelBehaviour>();
        Object("Confetti", Vector3.Zero).AddComponent<ConfettiBehaviour>();
        var launches = 0;
        ConfettiBehaviour.LaunchBegin += () => launches++;
        var completed = new List<bool>();
        LevelBehaviour.Completed += completed.Add;
        World.Time.TimeScale = timeScale;

        level.Complete(success, LevelBehaviour.CompletionDelay);
        Assert.Equal(success ? 1 : 0, launches);
        // A step is 0.02 seconds, so 24 steps make 0.48 and the level must still be open; the next
        // one reaches 0.5.
        Step(24);
        Assert.Empty(completed);
        Step();

        Assert.Equal([success], completed);
        // This removes the handler added above although `completed.Add` creates a new delegate:
        // delegates are equal when target and method match.
        LevelBehaviour.Completed -= completed.Add;
    }
}
