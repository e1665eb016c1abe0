/*
 * Checks what the race camera sees, without a window, by projecting world points to viewport
 * coordinates. Rig places a racer and attaches the follow camera; the tests then read the framing
 * at once, or switch to the finish and step the world while the camera moves. Both also keep the
 * camera inside the band that scenery leaves free.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using YardDash.Art.Tests.Support;
using YardDash.Art.Yard;

namespace YardDash.Art.Tests.Yard;

public sealed class RaceCameraFramingTests
{
    /// <summary>
    /// The racer starts at Z = 10 in its lane. Follow needs the racer to exist first and returns
    /// the component that FrameFinish later redirects.
    /// </summary>
    private static (Camera Camera, SmoothFollowCamera Follow, Transform Racer) Rig(ArtWorld art, int lane)
    {
        var racer = ArtKit.Node(art.Root, "Racer", new Vector3(LaneLayout.LaneX(lane), 0f, 10f));
        var camera = new GameObject(art.Host.World, "Camera").AddComponent<Camera>();
        return (camera, RaceCameraFraming.Follow(camera, racer, lane), racer);
    }

    /// <summary>
    /// A fixed 16:9 shape stands in for a window's. Results run from 0 to 1 across the view with Y
    /// upward, so a Y below 0.5 is the lower half.
    /// </summary>
    private static Vector3 Viewport(Camera camera, Vector3 point) => camera.WorldToViewportPoint(point, 16f / 9f);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void FollowedRacer_SitsLowInTheFrame_WithTheOtherLaneAheadInView_FromInsideTheClearBand(int lane)
    {
        using var art = new ArtWorld();
        var (camera, _, racer) = Rig(art, lane);
        var self = Viewport(camera, racer.Position + new Vector3(0f, 0.7f, 0f));
        // 1 - lane swaps lanes 0 and 1; the point lies four units further along +Z, the running
        // direction.
        var otherLaneAhead = Viewport(camera, new Vector3(LaneLayout.LaneX(1 - lane), 0.5f, racer.Position.Z + 4f));

        Assert.InRange(self.X, 0.15f, 0.85f);
        Assert.InRange(self.Y, 0.05f, 0.5f);
        Assert.InRange(otherLaneAhead.X, 0.05f, 0.95f);
        Assert.InRange(otherLaneAhead.Y, 0.05f, 0.95f);
        var position = camera.Transform.Position;
        Assert.True(MathF.Abs(position.X) < LaneLayout.ClearHalfWidth, $"the camera at x = {position.X} leaves the band scenery keeps out of");
        Assert.True(position.Y > 2f, "above the racers' heads");
    }

    [Fact]
    public void AtTheFinish_TheCameraGlidesToTheWinnerWithoutSnapping_AndKeepsOutOfTheScenery()
    {
        using var art = new ArtWorld();
        var (camera, follow, _) = Rig(art, 0);
        var finish = FinishArt.Build(art.Kit, art.Root, 30f);
        // Must be read before the first step, as the jump is measured from here.
        var start = camera.Transform.Position;

        RaceCameraFraming.FrameFinish(follow, finish.WinnerSpot);
        // One step on its own isolates the first frame, where a snap would show; the 240 after it
        // give the glide time to settle.
        art.Host.Step();
        var firstStep = Vector3.Distance(start, camera.Transform.Position);
        art.Host.Step(240);

        Assert.True(firstStep < 3f, $"the camera jumped {firstStep} units in one frame");
        var winner = Viewport(camera, finish.WinnerSpot.Position + new Vector3(0f, 0.7f, 0f));
        Assert.InRange(winner.X, 0.3f, 0.7f);
        Assert.InRange(winner.Y, 0.3f, 0.7f);
        // Equal to three decimals, so the push has to have all but reached its goal by now.
        Assert.Equal(RaceCameraFraming.FinishPush, follow.PushAmount, 3);
        Assert.True(MathF.Abs(camera.Transform.Position.X) < LaneLayout.ClearHalfWidth);
    }
}
