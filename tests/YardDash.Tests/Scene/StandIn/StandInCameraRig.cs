using System.Numerics;
using Engine.Core;
using YardDash.Game.Flow;

namespace YardDash.Composition.Scene.StandIn;

/// <summary>Keeps the camera behind, above and a little beside the player, so both lanes stay in view.</summary>
public sealed class StandInCameraRig : Behaviour
{
    public static readonly Vector3 Offset = new(1.5f, 4.2f, -6.5f);
    public static readonly Vector3 Look = new(1.5f, 0.5f, 4f);

    protected override void LateUpdate()
    {
        if (InGameController.Instance?.CurrentLevel?.Player is not { } player || !player.IsLive())
            return;
        var feet = player.Transform.Position;
        Transform.Position = new Vector3(0f, feet.Y, feet.Z) + Offset;
        Transform.Forward = Vector3.Normalize(new Vector3(0f, feet.Y, feet.Z) + Look - Transform.Position);
    }
}
