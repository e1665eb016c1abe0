using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace YardDash.Art.Yard;

/// <summary>
/// How the race camera frames the yard: behind and above the player, shifted toward the other lane so both lanes
/// and the next obstacle show, always inside the clear band the scenery keeps out of (so it never clips into a
/// tree or a fence); at the end it eases over to the winner's podium with a slight push-in.
/// </summary>
public static class RaceCameraFraming
{
    public const float FieldOfView = 52f;

    /// <summary>The push-in at the finish, as a share of the finish offset, and how long it takes.</summary>
    public const float FinishPush = 0.25f;

    public const float FinishPushSeconds = 1.2f;

    /// <summary>From the followed racer, for a racer in the player's lane (the other lane is to its right).</summary>
    public static readonly Vector3 Offset = new(1.3f, 3.6f, -5.2f);

    public static readonly Vector3 LookOffset = new(1.2f, 0.6f, 5f);

    /// <summary>From the winner's spot on the podium: in front of it and to the lanes' side, looking at the winner.</summary>
    public static readonly Vector3 FinishOffset = new(-2.2f, 2.2f, -5.5f);

    public static readonly Vector3 FinishLookOffset = new(0f, 0.8f, 0f);

    /// <summary>Sets up a camera to follow the racer of <paramref name="lane"/> (0 player, 1 bot), placed at once.</summary>
    public static SmoothFollowCamera Follow(Camera camera, Transform racer, int lane = 0)
    {
        camera.FieldOfView = FieldOfView;
        var follow = camera.GameObject.GetComponent<SmoothFollowCamera>() ?? camera.GameObject.AddComponent<SmoothFollowCamera>();
        var toward = lane == 0 ? 1f : -1f;
        follow.Target = racer;
        follow.Offset = Offset with { X = Offset.X * toward };
        follow.LookOffset = LookOffset with { X = LookOffset.X * toward };
        follow.SmoothTime = 0.3f;
        follow.Snap();
        return follow;
    }

    /// <summary>Turns the follow toward the winner's spot; the camera glides there and pushes in a little.</summary>
    public static void FrameFinish(SmoothFollowCamera follow, Transform winnerSpot)
    {
        follow.Target = winnerSpot;
        follow.Offset = FinishOffset;
        follow.LookOffset = FinishLookOffset;
        // Far enough to glide the whole way from the lanes instead of snapping.
        follow.SnapDistance = MathF.Max(follow.SnapDistance, 40f);
        follow.PushIn(FinishPush, FinishPushSeconds);
    }
}
