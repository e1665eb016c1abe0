/*
 * Runs a whole race on one level with the camera rig attached and checks the camera's place and
 * view on the way to the line and at the podium. The checks sit inside the condition given to
 * PlayUntil, so they run each time it is evaluated.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using YardDash.Art.Yard;
using YardDash.Composition.Levels;
using YardDash.Game.Race.Level;

namespace YardDash.Tests.Levels;

/// <summary>The race camera on a headless level: both racers in view behind the player, then the winner's podium.</summary>
public sealed class RaceCameraRigTests
{
    private const float Aspect = 16f / 9f;

    [Fact]
    public void TheRig_KeepsBothRacersInView_AndGlidesToThePodiumOnceThePlayerIsOverTheLine()
    {
        using var scene = new RaceScene();
        var camera = new GameObject(scene.World, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        // The rig is given a function, not a level, because no level is loaded yet at this point.
        RaceCameraRig.Attach(camera).Level = () => scene.Level;
        var level = scene.Load("Pond");
        var passed = false;
        FinalLevelSegmentBehaviour.PlayerPassedFinishLine += () => passed = true;
        scene.Tap();

        var view = camera.GetComponent<Camera>()!;
        var frames = 0;
        Assert.True(scene.PlayUntil(() =>
        {
            // Behind, above and inside the clear band, with both racers on screen, all the way to the line.
            var position = camera.Transform.Position;
            Assert.True(MathF.Abs(position.X) < LaneLayout.ClearHalfWidth && position.Y > 2f && position.Z < level.Player!.Transform.Position.Z, $"the camera is at {position}");
            // The view is tested on every 25th evaluation, the position on each one.
            if (++frames % 25 == 0)
            {
                InView(view, level.Player.Transform.Position + Vector3.UnitY);
                // The bot may fall behind the player and even the camera, so it has to be visible
                // only while it is more than 2 units ahead of the camera.
                if (level.Bot!.Transform.Position.Z > position.Z + 2f)
                    InView(view, level.Bot.Transform.Position + Vector3.UnitY);
            }

            return passed;
        }));

        var spot = ((FinalLevelSegmentBehaviour)level.PlayerSegments[^1]).WinnerTransform!;
        // Gives the camera 150 frames to glide before its resting place is judged.
        scene.Step(150);
        Assert.Same(spot, camera.GetComponent<SmoothFollowCamera>()!.Target);
        InView(view, spot.Position);
        Assert.True(Vector3.Distance(camera.Transform.Position, spot.Position) < 8f, $"the camera is {Vector3.Distance(camera.Transform.Position, spot.Position):F1} from the podium");
    }

    private static void InView(Camera camera, Vector3 point)
    {
        // Viewport coordinates run from 0 to 1 across the picture, so the limits keep a 5% margin
        // at each edge; a positive z means in front of the camera.
        var p = camera.WorldToViewportPoint(point, Aspect);
        Assert.True(p.X is > 0.05f and < 0.95f && p.Y is > 0.05f and < 0.95f && p.Z > 0f, $"{point} is at {p} in the viewport");
    }
}
