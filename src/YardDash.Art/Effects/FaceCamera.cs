using Engine.Core;
using Engine.Rendering;
using YardDash.Art.Meshes;

namespace YardDash.Art.Effects;

/// <summary>Keeps a flat card turned toward the main camera every late update, so an emote always reads front on.</summary>
public sealed class FaceCamera : Behaviour
{
    protected override void LateUpdate()
    {
        if (RenderRegistry.For(World).MainCamera is { } camera)
            Transform.Rotation = Placement.LookAlong(camera.Transform.Forward);
    }
}
