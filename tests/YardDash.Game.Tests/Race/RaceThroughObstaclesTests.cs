/*
 * Runs a whole race lane end to end, with a character that holds either the tool that suits the
 * obstacle or another one. RaceWith builds the lane and the racer, lets one frame pass and then
 * starts the race with the first tap. The tests advance frames until the racer reaches a segment,
 * a distance or a stagger count, and then inspect its counters and what is left of the obstacle.
 * Positions past z = 10 mean it has left the obstacle segment, which ends at 9.
 */
using System.Numerics;
using Engine.Core;
using YardDash.Game.Model;
using YardDash.Game.Race.Level;
using YardDash.Game.Race.Obstacles;

namespace YardDash.Game.Tests.Race;

/// <summary>
/// A lane of a plain segment, an obstacle segment from z = 3 to 9 with its obstacle from z = 5 to 7, and a long
/// plain run-out, each volume a unit shorter than its segment; a racer spawned at z = 1 runs it through the real
/// physics, tools and obstacles.
/// </summary>
public sealed class RaceThroughObstaclesTests : RaceWorld
{
    private const float Gap = 1f;

    /// <summary>
    /// Set by RaceWith, so a test may read it only after that call.
    /// </summary>
    private ObstacleSegmentBehaviour _obstacleSegment = null!;

    /// <summary>
    /// The obstacle is chosen by the tool that clears it; a tool other than the blower or the tank
    /// gets grass. The segment starts at z = 3 and is 6 long, with its content between 5 and 7.
    /// </summary>
    private Racer RaceWith(ToolTypes held, ToolTypes obstacle)
    {
        _obstacleSegment = obstacle switch
        {
            ToolTypes.LeafBlower => Lane.Obstacle<LeafyObstacle>(3, 6, setUp: pile => ObstacleContent.Leaves(pile, 5, 7), gap: Gap),
            ToolTypes.WaterTank => Lane.Obstacle<DirtObstacle>(3, 6, setUp: dirt => ObstacleContent.Mud(dirt, 5, 7), gap: Gap),
            _ => Lane.Obstacle<GrassObstacle>(3, 6, setUp: grass => ObstacleContent.Grass(grass, 5, 7), gap: Gap),
        };
        LevelSegmentBehaviour[] lane = [Lane.Plain(0, 3, gap: Gap), _obstacleSegment, Lane.Plain(9, 30, gap: Gap)];
        var racer = Racer.Build(new Vector3(0, 0, 1));
        // The held tool comes first and appears again among the three that follow, so each of them
        // can be switched to later.
        racer.Init([held, ToolTypes.LeafBlower, ToolTypes.Scythe, ToolTypes.WaterTank], lane);
        Step();
        Object("Level", Vector3.Zero).AddComponent<LevelBehaviour>().OnFirstTap();
        return racer;
    }

    [Theory]
    [InlineData(ToolTypes.LeafBlower)]
    [InlineData(ToolTypes.WaterTank)]
    [InlineData(ToolTypes.Scythe)]
    public void HoldingTheRightTool_TheRacerClearsTheObstacleAndRunsOn(ToolTypes tool)
    {
        var racer = RaceWith(tool, tool);

        // Segment indices follow the lane array: 0 is the plain start, 1 the obstacle, 2 the
        // run-out. The limit of 200 frames is 4 s of game time.
        Assert.True(Host.StepUntil(() => racer.CurrentSegmentIndex == 1, 200, Frame));
        Assert.True(Host.StepUntil(() => racer.Transform.Position.Z > 10f, 600, Frame), $"stuck at {racer.Transform.Position}, staggered {racer.Staggers} times");

        Assert.Equal(0, racer.Staggers);
        Assert.Equal(2, racer.CurrentSegmentIndex);
        Assert.Contains(true, racer.Casts);
        Assert.False(racer.IsCasting);
    }

    [Fact]
    public void TheBlower_BlowsTheLeavesNearItsPathAway_AndLeavesTheFarOnesInThePile()
    {
        var racer = RaceWith(ToolTypes.LeafBlower, ToolTypes.LeafBlower);
        var pile = (LeafyObstacle)_obstacleSegment.TargetObstacle!;
        // The pile gathers its leaves while stepping, so the list is read after a frame and before
        // the racer comes near.
        Step();
        var start = pile.FlyingLeafs.ToDictionary(leaf => leaf, leaf => leaf.Transform.Position);

        Assert.True(Host.StepUntil(() => racer.Transform.Position.Z > 10f, 600, Frame));

        foreach (var (leaf, from) in start)
        {
            // A leaf that was blown off and destroyed has no position to compare, so it counts as
            // moved infinitely far: right for a near leaf, a failure for a far one.
            var moved = leaf.IsLive() ? Vector3.Distance(from, leaf.Transform.Position) : float.PositiveInfinity;
            if (leaf.Name == "NearLeaf")
                Assert.True(moved > 0.3f, $"the leaf at {from} moved only {moved}");
            else
                Assert.True(moved < 0.05f, $"the far leaf at {from} moved {moved}");
        }
    }

    [Fact]
    public void UnderTheWater_TheMudSinksWhereTheRacerPasses_AndItsColliderFollows()
    {
        var racer = RaceWith(ToolTypes.WaterTank, ToolTypes.WaterTank);
        var piece = ((DirtObstacle)_obstacleSegment.TargetObstacle!).MudDeformations[0];

        Assert.True(Host.StepUntil(() => racer.Transform.Position.Z > 10f, 600, Frame));

        var onTheLine = piece.Vertices.ToArray().Where(v => MathF.Abs(v.X) < 0.2f).ToArray();
        Assert.All(onTheLine, v => Assert.True(v.Y <= 0f, $"a vertex on the lane line is still at {v.Y}"));
        // The vertices above show only the mesh. This ray drops onto the middle of the obstacle, z
        // = 6, and meets the collider, so it would still hit high if the collider kept the old
        // shape.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 2, 6), -Vector3.UnitY, out var hit, 5f, Engine.Physics.LayerMask.GetMask("Ground")));
        Assert.True(hit.Point.Y <= 0.001f, $"the ray still meets the mud at {hit.Point.Y}");
    }

    [Theory]
    [InlineData(ToolTypes.LeafBlower, ToolTypes.WaterTank)]
    [InlineData(ToolTypes.Scythe, ToolTypes.LeafBlower)]
    [InlineData(ToolTypes.WaterTank, ToolTypes.Scythe)]
    public void WithTheWrongTool_TheRacerIsStaggeredOncePerSecondOfGameTime_AndDoesNotGetThrough(ToolTypes held, ToolTypes obstacle)
    {
        var racer = RaceWith(held, obstacle);
        Assert.True(Host.StepUntil(() => racer.Staggers == 1, 300, Frame));

        // 152 frames × 0.02 s = 3.04 s. Added to the first stagger, that makes about four in all,
        // and the range leaves room for one fewer.
        Step(152);

        Assert.InRange(racer.Staggers, 3, 4);
        Assert.True(racer.Transform.Position.Z < 5.5f, $"got to {racer.Transform.Position.Z}");
        Assert.DoesNotContain(true, racer.Casts);
    }

    [Fact]
    public void SwitchingToTheRightToolInsideTheSegment_CastsHalfASecondOfRealTimeLater_AndClearsTheWay()
    {
        var racer = RaceWith(ToolTypes.Scythe, ToolTypes.LeafBlower);
        Assert.True(Host.StepUntil(() => racer.Staggers == 1, 300, Frame));

        racer.SwitchAndCast(ToolTypes.LeafBlower);
        // 24 frames are 0.48 s, just short of the half second; the next frame reaches 0.50 s and
        // the cast happens.
        Step(24);
        Assert.DoesNotContain(true, racer.Casts);
        Step();
        // Casts also records refused attempts as false, so they are filtered out to show that
        // exactly one succeeded.
        Assert.Equal([true], racer.Casts.Where(c => c));
        Assert.True(racer.IsCasting);

        Assert.True(Host.StepUntil(() => racer.Transform.Position.Z > 10f, 900, Frame), $"stuck at {racer.Transform.Position}");
        Assert.False(racer.IsCasting);
    }
}
