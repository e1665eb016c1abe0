using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using YardDash.Art.Meshes;

namespace YardDash.Art.Yard;

/// <summary>
/// The race track as two merged meshes: the mown lawn (bands of two greens) and the two sand paths with their
/// darker edges, white start line and the striped low divider. Two renderers however long the level is.
/// </summary>
public static class LaneArt
{
    private const float BandLength = 4f;

    public static Transform Build(ArtKit kit, Transform parent, float length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        var root = ArtKit.Node(parent, "Track", Vector3.Zero);
        ArtKit.Prop(root, "Lawn", Lawn(kit, length), kit.VertexColored, Vector3.Zero, Vector3.One);
        ArtKit.Prop(root, "Lanes", Lanes(kit, length), kit.VertexColored, Vector3.Zero, Vector3.One);
        return root;
    }

    private static Mesh Lawn(ArtKit kit, float length)
    {
        var merger = new MeshMerger();
        var start = -LaneLayout.RunUp - 40f;
        var end = length + LaneLayout.RunOut + 80f;
        var band = 0;
        for (var z = start; z < end; z += BandLength, band++)
        {
            var colour = band % 2 == 0 ? ArtPalette.Grass : ArtPalette.GrassDark;
            merger.Add(kit.Meshes.Box, new Vector3(0f, LaneLayout.LawnHeight - 0.05f, z + BandLength * 0.5f), Quaternion.Identity, new Vector3(220f, 0.1f, BandLength), colour);
        }

        return merger.Build("Lawn");
    }

    private static Mesh Lanes(ArtKit kit, float length)
    {
        var merger = new MeshMerger();
        var total = length + LaneLayout.RunUp + LaneLayout.RunOut;
        var centreZ = (length + LaneLayout.RunOut - LaneLayout.RunUp) * 0.5f;
        var path = PrimitiveMeshes.RoundedBox(new Vector3(LaneLayout.LaneWidth, 0.12f, total), 0.05f, 2);
        for (var lane = 0; lane < 2; lane++)
        {
            var x = LaneLayout.LaneX(lane);
            merger.Add(path, new Vector3(x, -0.06f, centreZ), Quaternion.Identity, Vector3.One, ArtPalette.Sand);
            for (var side = -1; side <= 1; side += 2)
                merger.Add(kit.Meshes.Box, new Vector3(x + side * (LaneLayout.LaneWidth * 0.5f - 0.06f), 0.002f, centreZ), Quaternion.Identity, new Vector3(0.1f, 0.01f, total), ArtPalette.SandEdge);
            merger.Add(kit.Meshes.Box, new Vector3(x, 0.004f, 0f), Quaternion.Identity, new Vector3(LaneLayout.LaneWidth - 0.2f, 0.01f, 0.18f), Color.White);
        }

        // The divider: a low kerb in alternating stripes, one metre each; plain boxes, since a bevel of a
        // centimetre on a kerb this low shows nowhere but costs a hundred triangles a stripe.
        var stripes = (int)MathF.Ceiling(total);
        for (var i = 0; i < stripes; i++)
        {
            var z = -LaneLayout.RunUp + i + 0.5f;
            var colour = i % 2 == 0 ? ArtPalette.Divider : ArtPalette.DividerBase;
            merger.Add(kit.Meshes.Box, new Vector3(0f, LaneLayout.DividerHeight * 0.5f - 0.02f, z), Quaternion.Identity, new Vector3(LaneLayout.DividerWidth, LaneLayout.DividerHeight, 1.01f), colour);
        }

        return merger.Build("Lanes");
    }
}
