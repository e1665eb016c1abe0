/*
 * Checks how a bot picks a tool as it moves from one segment to the next, and what that pick does
 * to its speed. The tests do not walk the bot; they raise the trigger exit of its current segment,
 * which advances it and makes it choose for the segment that follows. A switch is detected through
 * the idle trigger of the body switched in, so those triggers are cleared before each choice.
 * Because choices are random, the long run reseeds the generator and compares counts with a
 * binomial range.
 */
using System.Numerics;
using Engine.Physics;
using YardDash.Game.Model;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Level;
using YardDash.Game.Race.Obstacles;

namespace YardDash.Game.Tests.Race.Characters;

public sealed class BotBehaviourTests : RaceWorld
{
    private static readonly ToolTypes[] AllTools = [ToolTypes.LeafBlower, ToolTypes.Scythe, ToolTypes.WaterTank];

    private static BotBehaviour Bot(ToolTypes[] tools, LevelSegmentBehaviour[] lane)
    {
        var bot = Racer.Build<BotBehaviour>(new Vector3(0, 0, 0.5f), "Bot");
        bot.Init(tools, lane);
        return bot;
    }

    /// <summary>The bot walks out of its current segment's volume, as it does at the segment's end.</summary>
    private static void LeaveCurrentSegment(BotBehaviour bot) =>
        ((ITriggerHandler)bot).OnTriggerExit(bot.CurrentSegment.GetComponent<BoxCollider>()!);

    /// <summary>
    /// The plain obstacle classes stand for their counter tool: leaves need the blower, dirt the
    /// water tank, and grass, the default case, the scythe.
    /// </summary>
    private static ObstacleSegmentBehaviour Segment(ToolTypes counter) => counter switch
    {
        ToolTypes.LeafBlower => Lane.Obstacle<LeafyObstacle>(0, 2),
        ToolTypes.WaterTank => Lane.Obstacle<DirtObstacle>(0, 2),
        _ => Lane.Obstacle<GrassObstacle>(0, 2),
    };

    [Theory]
    [InlineData(ToolTypes.LeafBlower)]
    [InlineData(ToolTypes.Scythe)]
    [InlineData(ToolTypes.WaterTank)]
    public void ABotThatHoldsTheNextObstaclesTool_KeepsIt_DoesNotSwitch_AndKeepsItsSpeed(ToolTypes tool)
    {
        // Putting the tool first makes the bot hold it from the start, so the next obstacle
        // already matches.
        var bot = Bot([tool, .. AllTools], [Lane.Plain(0, 2), Segment(tool)]);
        var body = bot.CurrentBody!;
        // Starting with this body has fired its idle trigger; without the reset, the check below
        // would mistake that for a switch.
        body.Animator.ResetTrigger(CharacterBodyBehaviour.IdleTriggerName(tool));

        LeaveCurrentSegment(bot);

        Assert.Equal(tool, bot.CurrentSpellType);
        Assert.False(body.Animator.IsTriggerSet(CharacterBodyBehaviour.IdleTriggerName(tool)));
        Assert.Equal(1.5f, bot.Speed);
    }

    /// <summary>
    /// Ten thousand segments in a repeating pattern of the three obstacles and a plain segment; before each the
    /// bot's choice is classified by what it held. With three required tools a choice at an obstacle it cannot
    /// clear is right with probability 0.7 + 0.3 / 3 = 0.8; on a plain segment it switches with probability 0.3.
    /// </summary>
    [Fact]
    public void OverTenThousandSeededSegments_TheChoicesFitTheSplit_AndEveryRightChoiceAloneCostsSpeed()
    {
        World.Random.Reseed(20261224);
        // The four segment objects are reused along the whole lane, so the bot's progress lies in
        // its index and not in its position.
        var pattern = new LevelSegmentBehaviour[] { Segment(ToolTypes.LeafBlower), Segment(ToolTypes.WaterTank), Lane.Plain(0, 2), Segment(ToolTypes.Scythe) };
        // One segment more than the number of choices, so that the last departure still has a
        // segment to choose for.
        var lane = Enumerable.Range(0, 10_001).Select(i => pattern[i % pattern.Length]).ToArray();
        var bot = Bot(AllTools, lane);
        int atObstacle = 0, right = 0, onPlain = 0, switchedOnPlain = 0;

        for (var i = 0; i < 10_000; i++)
        {
            var held = bot.CurrentSpellType;
            var speed = bot.Speed;
            // Triggers stay set until cleared, so the bodies of all kinds are reset before the
            // choice, as it may land on any of them.
            foreach (var body in bot.BodyCollection.Values)
                body.Animator.ResetTrigger(CharacterBodyBehaviour.IdleTriggerName(body.Tool!.ToolType));

            LeaveCurrentSegment(bot);

            var target = bot.TargetSpellType;
            var switched = bot.CurrentBody!.Animator.IsTriggerSet(CharacterBodyBehaviour.IdleTriggerName(bot.CurrentSpellType));
            var slowed = speed - bot.Speed;
            if (target is null)
            {
                onPlain++;
                if (switched)
                    switchedOnPlain++;
                Assert.Equal(0f, slowed);
            }
            else if (held == target)
            {
                Assert.False(switched);
                Assert.Equal(0f, slowed);
            }
            else
            {
                atObstacle++;
                // The random pick can land on the tool already held; that too counts as a switch
                // and has to fire the idle trigger.
                Assert.True(switched);
                var wasRight = bot.CurrentSpellType == target;
                if (wasRight)
                    right++;
                Assert.Equal(wasRight ? 0.05f : 0f, slowed, 4);
            }
        }

        AssertBinomial(right, atObstacle, 0.8);
        AssertBinomial(switchedOnPlain, onPlain, 0.3);
    }

    private static void AssertBinomial(int hits, int trials, double p)
    {
        var expected = trials * p;
        // The range is four standard deviations either way. For 2,500 plain segments at 0.3 it is
        // 750 plus or minus about 91.7, so 659 to 841 switches pass.
        var spread = 4 * Math.Sqrt(trials * p * (1 - p));
        Assert.True(trials > 1000, $"only {trials} trials");
        Assert.InRange(hits, expected - spread, expected + spread);
    }

    [Fact]
    public void TenRightPicks_LeaveTheBotAtOneUnitPerSecond()
    {
        // Alternating obstacles mean that after a right pick the next segment needs the other
        // tool, which gives the bot a new choice to make.
        var lane = Enumerable.Range(0, 200).Select(i => (LevelSegmentBehaviour)Segment(i % 2 == 0 ? ToolTypes.LeafBlower : ToolTypes.WaterTank)).ToArray();
        var bot = Bot([ToolTypes.LeafBlower, ToolTypes.WaterTank], lane);
        var rightPicks = 0;

        while (rightPicks < 10)
        {
            var held = bot.CurrentSpellType;
            LeaveCurrentSegment(bot);
            if (held != bot.TargetSpellType && bot.CurrentSpellType == bot.TargetSpellType)
                rightPicks++;
        }

        // Ten right picks at 0.05 each take 0.5 from the starting speed of 1.5.
        Assert.Equal(1.0f, bot.Speed, 4);
    }
}
