using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using YardDash.Art.Effects;
using YardDash.Art.Meshes;

namespace YardDash.Art.Yard;

/// <summary>
/// The finish line: a red-and-white striped arch over both lanes with a chequered beam, a three-step podium on
/// the right with the winner's spot on its top step, and two stage spotlights behind the podium.
/// </summary>
public static class FinishArt
{
    public const float PodiumX = LaneLayout.ClearHalfWidth + 1.2f;

    /// <summary>How far before and after the finish line the yard keeps its clutter and trees away.</summary>
    public const float ClearBefore = 3f;

    public const float ClearAfter = 7f;

    /// <summary>Height of the top step: where the winner stands.</summary>
    public const float PodiumTop = 0.6f;

    /// <summary>Height of the side step, towards the lanes.</summary>
    public const float SideStepHeight = PodiumTop * 0.6f;

    /// <summary>Height of the low step, away from the lanes.</summary>
    public const float LowStepHeight = PodiumTop * 0.42f;

    public static FinishParts Build(ArtKit kit, Transform parent, float finishZ)
    {
        var root = ArtKit.Node(parent, "Finish", new Vector3(0f, 0f, finishZ));
        var arch = Arch(kit, root);
        var podium = Podium(kit, root);
        // The winner turns to face back down the lanes, where the camera comes from.
        var spot = ArtKit.Node(podium, "WinnerSpot", new Vector3(0f, PodiumTop, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var pivots = new List<Transform>();
        for (var side = -1; side <= 1; side += 2)
        {
            var rig = SpotlightArt.Build(kit, root, new Vector3(PodiumX + side * 1.8f, 0f, 2.2f));
            pivots.Add(rig);
        }

        return new FinishParts(arch, podium, spot, pivots);
    }

    private static Transform Arch(ArtKit kit, Transform root)
    {
        var m = kit.Meshes;
        var merger = new MeshMerger();
        var halfSpan = LaneLayout.OuterEdge + 0.45f;
        const float height = 3.1f;
        const int stripes = 8;
        for (var side = -1; side <= 1; side += 2)
        {
            for (var i = 0; i < stripes; i++)
            {
                var colour = i % 2 == 0 ? ArtPalette.ArchRed : ArtPalette.ArchWhite;
                merger.Add(m.Cylinder, new Vector3(side * halfSpan, (i + 0.5f) * height / stripes, 0f), Quaternion.Identity, new Vector3(0.34f, height / stripes + 0.001f, 0.34f), colour);
            }

            merger.Add(m.MidSphere, new Vector3(side * halfSpan, height + 0.05f, 0f), Quaternion.Identity, new Vector3(0.42f), ArtPalette.PodiumGold);
        }

        // The beam: a chequered band of two rows across the top.
        var cells = 14;
        var cell = halfSpan * 2f / cells;
        for (var row = 0; row < 2; row++)
        {
            for (var i = 0; i < cells; i++)
            {
                var colour = (i + row) % 2 == 0 ? ArtPalette.Ink : ArtPalette.ArchWhite;
                merger.Add(m.Box, new Vector3(-halfSpan + (i + 0.5f) * cell, height - 0.2f - row * cell, 0f), Quaternion.Identity, new Vector3(cell, cell, 0.16f), colour);
            }
        }

        merger.Add(m.RoundedBox, new Vector3(0f, height + 0.02f, 0f), Quaternion.Identity, new Vector3(halfSpan * 2f + 0.2f, 0.14f, 0.26f), ArtPalette.ArchRed);
        // The chequered line on the sand.
        for (var lane = 0; lane < 2; lane++)
        {
            for (var i = 0; i < 10; i++)
            {
                for (var row = 0; row < 2; row++)
                {
                    var colour = (i + row) % 2 == 0 ? ArtPalette.Ink : ArtPalette.ArchWhite;
                    merger.Add(m.Box, new Vector3(LaneLayout.LaneX(lane) - LaneLayout.LaneWidth * 0.5f + (i + 0.5f) * LaneLayout.LaneWidth / 10f, 0.005f, (row - 0.5f) * 0.22f), Quaternion.Identity, new Vector3(LaneLayout.LaneWidth / 10f, 0.012f, 0.22f), colour);
                }
            }
        }

        var arch = ArtKit.Node(root, "FinishArch", Vector3.Zero);
        ArtKit.Prop(arch, "ArchMesh", merger.Build("FinishArch"), kit.VertexColored, Vector3.Zero, Vector3.One);
        return arch;
    }

    private static Transform Podium(ArtKit kit, Transform root)
    {
        var m = kit.Meshes;
        var merger = new MeshMerger();
        (float X, float Height, Color Top)[] steps = [(-1f, SideStepHeight, ArtPalette.Metal), (0f, PodiumTop, ArtPalette.PodiumGold), (1f, LowStepHeight, ArtPalette.LeafGold)];
        foreach (var (x, height, top) in steps)
        {
            merger.Add(m.SoftBox, new Vector3(x, height * 0.5f - 0.04f, 0f), Quaternion.Identity, new Vector3(0.98f, height - 0.08f, 0.98f), ArtPalette.PodiumSide);
            merger.Add(m.SoftBox, new Vector3(x, height - 0.04f, 0f), Quaternion.Identity, new Vector3(1f, 0.08f, 1f), top);
        }

        merger.Add(m.Star, new Vector3(0f, PodiumTop * 0.5f, -0.5f), Quaternion.Identity, new Vector3(0.38f, 0.38f, 0.2f), ArtPalette.PodiumGold);
        var podium = ArtKit.Node(root, "Podium", new Vector3(PodiumX, 0f, 1.2f));
        ArtKit.Prop(podium, "PodiumMesh", merger.Build("Podium"), kit.VertexColored, Vector3.Zero, Vector3.One);
        return podium;
    }
}
