using System.Numerics;
using Engine.Core;
using Engine.Randomness;
using Engine.Rendering;

namespace YardDash.Art.Obstacles;

/// <summary>
/// A pile of many small leaves in the three leaf colours, heaped into a mound across the lane. Each leaf is its
/// own object sharing one mesh and one material per colour, so the logic can give every leaf a body and blow it
/// away. The pile is centred on its root, its base on the ground, its length along +Z.
/// </summary>
public static class LeafPileArt
{
    public static int LeafCount(ObstacleScale scale) => scale switch
    {
        ObstacleScale.Small => 60,
        ObstacleScale.Medium => 100,
        _ => 150,
    };

    /// <summary>Width (across the lane), height and length of the mound.</summary>
    public static Vector3 Footprint(ObstacleScale scale) => scale switch
    {
        ObstacleScale.Small => new Vector3(1.9f, 0.32f, 1.0f),
        ObstacleScale.Medium => new Vector3(2.0f, 0.4f, 1.4f),
        _ => new Vector3(2.1f, 0.48f, 1.9f),
    };

    public static LeafPile Build(ArtKit kit, Transform parent, ObstacleScale scale, int seed) => Build(kit, parent, LeafCount(scale), Footprint(scale), seed);

    public static LeafPile Build(ArtKit kit, Transform parent, int count, Vector3 size, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        var random = new EngineRandom(seed);
        var root = ArtKit.Node(parent, "LeafPile", Vector3.Zero);
        var leavesParent = ArtKit.Node(root, "Leaves", Vector3.Zero);
        var materials = ArtPalette.Leaves.Select(c => kit.Material(c, doubleSided: true)).ToArray();
        var leaves = new List<MeshRenderer>(count);
        var half = size * 0.5f;
        for (var i = 0; i < count; i++)
        {
            // Uniform over the ellipse, then lifted onto the dome it spans, a little into it so it looks heaped.
            var angle = random.Range(0f, MathF.Tau);
            var r = MathF.Sqrt(random.Value);
            var x = MathF.Cos(angle) * r * half.X;
            var z = MathF.Sin(angle) * r * half.Z;
            var dome = MathF.Sqrt(MathF.Max(0f, 1f - r * r));
            var y = 0.03f + dome * size.Y * random.Range(0.55f, 1f);
            var rotation = Quaternion.CreateFromYawPitchRoll(random.Range(0f, MathF.Tau), random.Range(-0.7f, 0.7f), random.Range(-0.7f, 0.7f));
            var scale = random.Range(0.85f, 1.3f);
            leaves.Add(ArtKit.Prop(leavesParent, "Leaf", kit.Meshes.Leaf, materials[i % materials.Length], new Vector3(x, y, z), new Vector3(scale), rotation));
        }

        return new LeafPile(root, leavesParent, leaves, size);
    }
}
