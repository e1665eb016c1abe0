/*
 * Checks that parameters set on a body's animation controller lead to the right state and pose,
 * that poses blend without jumps, and that a trigger used at the wrong moment does not linger.
 * Body builds a player in a new ArtWorld and steps ten frames so that it settles. A test then sets
 * bools or triggers, steps the host so the controller and pose can react, and reads the result.
 * Only the last test replaces the controller's graph with one of its own.
 */
using System.Numerics;
using Engine.Animation;
using YardDash.Art.Characters;
using YardDash.Art.Tests.Support;

namespace YardDash.Art.Tests.Characters;

public sealed class CharacterPoseTests
{
    /// <summary>
    /// Hands back the world with the body because the body lives in it; the caller must dispose the
    /// world, and only after its last use of the body.
    /// </summary>
    private static (ArtWorld Art, CharacterBody Body) Body(ArtTool tool)
    {
        var art = new ArtWorld();
        var body = new CharacterBuilder(art.Kit).Build(art.Root, CharacterLook.Player, tool).Body(tool);
        art.Host.Step(10);
        return (art, body);
    }

    /// <summary>
    /// Each row is a tool, a parameter and the motion it must show. The three tool names are
    /// written out as literal triggers, and all of them lead to the same Cast kind.
    /// </summary>
    public static TheoryData<ArtTool, string, PoseKind> Actions => new()
    {
        { ArtTool.LeafBlower, CharacterAnimation.Walking, PoseKind.Run },
        { ArtTool.LeafBlower, CharacterAnimation.Injured, PoseKind.Staggered },
        { ArtTool.LeafBlower, "LeafBlower", PoseKind.Cast },
        { ArtTool.Scythe, "Scythe", PoseKind.Cast },
        { ArtTool.WaterTank, "WaterTank", PoseKind.Cast },
        { ArtTool.WaterTank, CharacterAnimation.Dance, PoseKind.Dance },
        { ArtTool.Scythe, CharacterAnimation.Rejected, PoseKind.Sad },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void ParameterSetByTheBodyLogic_ShowsItsMotion(ArtTool tool, string parameter, PoseKind expected)
    {
        var (art, body) = Body(tool);
        using (art)
        {
            // Walking and Injured are lasting conditions and so are bools; the other parameters
            // are one-time triggers.
            if (parameter is CharacterAnimation.Walking or CharacterAnimation.Injured)
                body.Controller.SetBool(parameter, true);
            else
                body.Controller.SetTrigger(parameter);
            art.Host.Step(3);

            Assert.Equal(expected, body.Pose.Kind);
        }
    }

    [Fact]
    public void WinningMidStride_BlendsTheArmsUpOverAFewFrames_InsteadOfJumping()
    {
        var (art, body) = Body(ArtTool.Scythe);
        using (art)
        {
            body.Controller.SetBool(CharacterAnimation.Walking, true);
            // Twenty frames bring the run under way, so the dance has to blend from a moving pose
            // and not from standing still.
            art.Host.Step(20);
            var before = body.Pose.Shown;
            body.Controller.SetTrigger(CharacterAnimation.Dance);
            var largestStep = 0f;
            var previous = before;
            for (var i = 0; i < 30; i++)
            {
                art.Host.Step();
                // Keeps the largest change of any joint between two neighbouring frames, so a
                // single jump anywhere in the thirty frames is caught.
                largestStep = MathF.Max(largestStep, Difference(previous, body.Pose.Shown));
                previous = body.Pose.Shown;
            }

            // Arms go from swinging at the sides to straight up, over two radians; one 60 Hz frame of the blend
            // (and the dance's own motion) moves a limb far less.
            var travelled = Difference(before, body.Pose.Shown);
            // Without this check a pose that never moved would pass the next one. Two radians
            // spread evenly over 30 frames is about 0.07 per frame, well under the 0.6 limit,
            // while a jump would cover most of it at once.
            Assert.True(travelled > 2f, $"the dance should raise the arms far from the run ({travelled})");
            Assert.True(largestStep < 0.6f, $"a frame moved a limb by {largestStep} rad: the pose popped");
            Assert.Equal(PoseKind.Dance, body.Pose.Kind);
        }
    }

    [Fact]
    public void RunCycle_MovesTheLegsInOppositionFrameToFrame()
    {
        var (art, body) = Body(ArtTool.LeafBlower);
        using (art)
        {
            body.Controller.SetBool(CharacterAnimation.Walking, true);
            art.Host.Step(30);
            var legL = ArtWorld.FindDeep(body.Root, "LegL")!;
            var legR = ArtWorld.FindDeep(body.Root, "LegR")!;
            var angles = new List<(float L, float R)>();
            for (var i = 0; i < 20; i++)
            {
                art.Host.Step();
                angles.Add((Pitch(legL.LocalRotation), Pitch(legR.LocalRotation)));
            }

            // Both angles come from the same frame, and the two checks ask for opposite halves of
            // the stride. Legs that swing together, stand still or stay on one side fail at least
            // one of them.
            Assert.Contains(angles, a => a.L > 0.3f && a.R < -0.3f);
            Assert.Contains(angles, a => a.L < -0.3f && a.R > 0.3f);
        }
    }

    [Fact]
    public void CastingCompletedOutsideACast_DoesNotEndTheNextCast()
    {
        var (art, body) = Body(ArtTool.LeafBlower);
        using (art)
        {
            body.Controller.SetBool(CharacterAnimation.Walking, true);
            art.Host.Step(2);
            // Set while walking, when there is no cast to end. If it stayed pending, it would end
            // the cast started below almost at once.
            body.Controller.SetTrigger(CharacterAnimation.CastingCompleted);
            art.Host.Step(2);
            body.Controller.SetTrigger(CharacterAnimation.CastTrigger(ArtTool.LeafBlower));
            art.Host.Step(5);

            Assert.Equal(CharacterAnimation.CastState, body.Controller.CurrentState);
            // The same trigger must still work during a cast. Walking was never cleared, so the
            // body returns to the walk state and not to idle.
            body.Controller.SetTrigger(CharacterAnimation.CastingCompleted);
            art.Host.Step(2);
            Assert.Equal(CharacterAnimation.WalkState, body.Controller.CurrentState);
        }
    }

    [Fact]
    public void IdleTrigger_WhileIdle_IsUsedUp_AndDoesNotInterruptALaterRun()
    {
        var (art, body) = Body(ArtTool.WaterTank);
        using (art)
        {
            body.Controller.SetTrigger(CharacterAnimation.IdleTrigger(ArtTool.WaterTank));
            art.Host.Step(2);
            var entered = new List<string>();
            // Subscribed only after the idle trigger has had its two frames, so the list holds
            // just what the run causes. A leftover trigger would add a second entry.
            body.Controller.StateChanged += change => entered.Add(change.Current);
            body.Controller.SetBool(CharacterAnimation.Walking, true);
            art.Host.Step(5);

            Assert.Equal([CharacterAnimation.WalkState], entered);
        }
    }

    [Fact]
    public void GraphOfOtherStateNames_IsReadByTheWordsInThem()
    {
        using var art = new ArtWorld();
        var body = new CharacterBuilder(art.Kit).Build(art.Root, CharacterLook.Bot).Body(ArtTool.LeafBlower);
        // None of these state names is taken from CharacterAnimation. LeafBlowerIdle must read as
        // Idle although it also contains a tool's name, and StaggerLoop as Staggered.
        body.Controller.Graph = new AnimationGraph("Other").AddState("LeafBlowerIdle").AddState("StaggerLoop").AddBool("Hit")
            .AddTransition("LeafBlowerIdle", "StaggerLoop", AnimationCondition.IsTrue("Hit"));
        art.Host.Step(2);
        Assert.Equal(PoseKind.Idle, body.Pose.Kind);

        body.Controller.SetBool("Hit", true);
        art.Host.Step(2);
        Assert.Equal(PoseKind.Staggered, body.Pose.Kind);
    }

    /// <summary>
    /// Exact for a rotation about X alone, where X is sin(a/2) and W is cos(a/2): for 0.6 rad they
    /// are about 0.296 and 0.955, Atan2 gives 0.3, and doubling restores 0.6.
    /// </summary>
    private static float Pitch(Quaternion q) => 2f * MathF.Atan2(q.X, q.W);

    /// <summary>
    /// Returns the largest single joint difference in radians, not a sum. The two arrays are paired
    /// by position, so a joint must be added to both at the same place; one missing from both is
    /// not compared.
    /// </summary>
    private static float Difference(in Pose a, in Pose b)
    {
        float[] x = [a.HipsPitch, a.HipsRoll, a.HipsYaw, a.HeadPitch, a.ArmLPitch, a.ArmLRoll, a.ArmRPitch, a.LegLPitch, a.LegRPitch, a.ToolPitch, a.ToolYaw];
        float[] y = [b.HipsPitch, b.HipsRoll, b.HipsYaw, b.HeadPitch, b.ArmLPitch, b.ArmLRoll, b.ArmRPitch, b.LegLPitch, b.LegRPitch, b.ToolPitch, b.ToolYaw];
        return x.Zip(y, (p, q) => MathF.Abs(p - q)).Max();
    }
}
