using System.Numerics;
using Engine.Core;

namespace YardDash.Art.Effects;

/// <summary>
/// The emotes that pop above a racer: dizzy stars circling when it is staggered, and a green tick when it starts
/// casting the right tool. Each builds under the given root (a template's root, say), centred on it.
/// </summary>
public static class EmoteArt
{
    public const int StarCount = 3;

    public static Transform DizzyStars(ArtKit kit, Transform root)
    {
        var orbit = ArtKit.Node(root, "DizzyStars", Vector3.Zero);
        orbit.GameObject.AddComponent<Spin>().Speed = 5f;
        kit.Prop(orbit, "Orbit", kit.Meshes.Ring, ArtPalette.Star.WithAlpha(1f), Vector3.Zero, new Vector3(0.6f, 0.4f, 0.6f));
        for (var i = 0; i < StarCount; i++)
        {
            var angle = MathF.Tau * i / StarCount;
            var position = new Vector3(MathF.Cos(angle) * 0.35f, 0.04f * MathF.Sin(angle * 2f), MathF.Sin(angle) * 0.35f);
            var star = kit.Prop(orbit, "Star", kit.Meshes.Star, ArtPalette.Star, position, new Vector3(0.3f));
            star.GameObject.AddComponent<FaceCamera>();
        }

        return orbit;
    }

    public static Transform CorrectTool(ArtKit kit, Transform root)
    {
        var card = ArtKit.Node(root, "CorrectTool", Vector3.Zero);
        card.GameObject.AddComponent<FaceCamera>();
        ArtKit.Prop(card, "Tick", kit.Icons.CheckMesh(), kit.VertexColored, Vector3.Zero, new Vector3(0.45f));
        return card;
    }
}
