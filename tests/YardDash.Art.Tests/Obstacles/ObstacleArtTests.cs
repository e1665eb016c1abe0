/*
 * Builds leaf piles, mud heaps, grass patches and sign boards from fixed seeds and inspects the
 * resulting objects. Much of it is about sharing: leaves and grass blades reuse a few meshes,
 * while a mud piece needs a mesh of its own because pressing rewrites its vertices. The rest
 * checks counts per size, footprint, colours and which side faces the runners.
 */
using Engine.Rendering;
using YardDash.Art.Obstacles;
using YardDash.Art.Tests.Support;

namespace YardDash.Art.Tests.Obstacles;

public sealed class ObstacleArtTests
{
    [Theory]
    [InlineData(ObstacleScale.Small, 60)]
    [InlineData(ObstacleScale.Medium, 100)]
    [InlineData(ObstacleScale.Large, 150)]
    public void LeafPile_HasItsSizesNumberOfLeaves_EachItsOwnObjectUnderTheLeavesParent(ObstacleScale scale, int count)
    {
        using var art = new ArtWorld();
        var pile = LeafPileArt.Build(art.Kit, art.Root, scale, seed: 5);

        Assert.Equal(count, pile.Leaves.Count);
        // Equal to the leaf count, so the parent holds no other direct child.
        Assert.Equal(count, pile.LeavesParent.ChildCount);
        Assert.All(pile.Leaves, leaf => Assert.Same(pile.LeavesParent, leaf.Transform.Parent));
        // One mesh serves the whole pile; the leaves differ in material and placement instead.
        Assert.Single(pile.Leaves.Select(l => l.Mesh).Distinct());
    }

    [Fact]
    public void LeafPile_UsesTheThreePaletteColours_AndStaysOnItsFootprint()
    {
        using var art = new ArtWorld();
        var pile = LeafPileArt.Build(art.Kit, art.Root, ObstacleScale.Large, seed: 9);
        // Positions are local to the leaves' parent with the pile centred on it, so half the size
        // is the limit on either side in X and Z.
        var half = pile.Size * 0.5f;

        Assert.Equal(ArtPalette.Leaves.ToHashSet(), pile.Leaves.Select(l => l.Color).ToHashSet());
        // Even 150 leaves may use only three materials, one for each palette colour, so a material
        // made per leaf would fail.
        Assert.Equal(3, pile.Leaves.Select(l => l.Material).Distinct().Count());
        Assert.All(pile.Leaves, leaf =>
        {
            var p = leaf.Transform.LocalPosition;
            Assert.InRange(p.X, -half.X, half.X);
            Assert.InRange(p.Z, -half.Z, half.Z);
            Assert.InRange(p.Y, 0f, pile.Size.Y + 0.05f);
        });
        Assert.All(pile.Leaves, leaf => Assert.False(float.IsNaN(leaf.Mesh!.Bounds.Extents.X), "a leaf mesh with NaN vertices is never drawn"));
    }

    [Theory]
    [InlineData(ObstacleScale.Small, 1)]
    [InlineData(ObstacleScale.Medium, 2)]
    [InlineData(ObstacleScale.Large, 3)]
    public void MudHeap_HasOnePiecePerSizeStep_EachWithItsOwnMesh(ObstacleScale scale, int pieces)
    {
        using var art = new ArtWorld();
        var heap = MudHeapArt.Build(art.Kit, art.Root, scale, seed: 2);
        // The same scale and seed on purpose: this is where a cache would be tempted to hand out
        // the same mesh twice. For Large, 3 + 3 pieces must give six different meshes.
        var other = MudHeapArt.Build(art.Kit, art.Root, scale, seed: 2);

        Assert.Equal(pieces, heap.Pieces.Count);
        var meshes = heap.Pieces.Concat(other.Pieces).Select(p => p.Mesh).ToList();
        Assert.Equal(meshes.Count, meshes.Distinct().Count());
    }

    [Fact]
    public void PressingOneMudPiece_LeavesEveryOtherPieceAsItWas()
    {
        using var art = new ArtWorld();
        var heap = MudHeapArt.Build(art.Kit, art.Root, ObstacleScale.Medium, seed: 2);
        var other = MudHeapArt.Build(art.Kit, art.Root, ObstacleScale.Small, seed: 2);
        // Two kinds of sharing are covered: with a heap of another size built from the same seed,
        // and with the next piece of the same heap. Both must be read before the press.
        var untouched = other.Pieces[0].Mesh!.Vertices;
        var neighbour = heap.Pieces[1].Mesh!.Vertices;

        var pressed = heap.Pieces[0].Mesh!;
        // Flattens the whole piece to just below the ground, so a shared mesh would show the
        // change at once.
        pressed.SetVertices(pressed.Vertices.Select(v => v with { Y = -0.05f }).ToArray());

        Assert.Equal(untouched, other.Pieces[0].Mesh!.Vertices);
        Assert.Equal(neighbour, heap.Pieces[1].Mesh!.Vertices);
    }

    [Fact]
    public void MudPiece_RisesAboveTheGround_SinksItsRimBelowIt_AndIsDarkerAtTheRim()
    {
        var mesh = MudHeapArt.Piece(MudHeapArt.PieceSize, seed: 4);
        var vertices = mesh.Vertices;
        var colors = mesh.Colors;
        // Vertices and colours are parallel arrays, so an index found by height also picks the
        // colour at that spot.
        var top = Array.IndexOf(vertices, vertices.MaxBy(v => v.Y));
        var rim = Array.FindIndex(vertices, v => v.Y < 0f);

        Assert.True(vertices[top].Y > MudHeapArt.PieceSize.Y * 0.7f, $"the heap top is only {vertices[top].Y} high");
        // FindIndex returns -1 when nothing dips below zero; this check must come before rim is
        // used as an index.
        Assert.True(rim >= 0, "the rim must dip below the ground, or pressed mud would still show at its edge");
        Assert.True(Luminance(colors[rim]) < Luminance(colors[top]) - 0.05f, "the wet rim should be darker than the top");
        // Enough vertices on top to sink in small steps: the press radius is 0.35, so several vertices per metre.
        Assert.True(vertices.Count(v => v.Y > 0.05f) >= 120, "too few vertices on top to sink visibly");
        // Three indices make a triangle, so 512 triangles allow 1536 indices.
        Assert.True(mesh.TriangleSpan.Length / 3 <= 512, "pressed heaps rebuild their colliders; keep them cheap");
    }

    [Theory]
    [InlineData(ObstacleScale.Small, 6)]
    [InlineData(ObstacleScale.Medium, 9)]
    [InlineData(ObstacleScale.Large, 12)]
    public void GrassPatch_IsMadeOfChunksOfBlades_EachBladeItsOwnObject(ObstacleScale scale, int chunks)
    {
        using var art = new ArtWorld();
        var patch = GrassPatchArt.Build(art.Kit, art.Root, scale, seed: 1);

        Assert.Equal(chunks, patch.Chunks.Count);
        Assert.All(patch.Chunks, chunk =>
        {
            Assert.Equal(GrassPatchArt.BladesPerChunk, chunk.Blades.Count);
            Assert.All(chunk.Blades, blade => Assert.Same(chunk.Root, blade.Transform.Parent));
        });
        // Counted over the whole patch, not per chunk: larger patches add blades without adding
        // mesh variants.
        var meshes = patch.Chunks.SelectMany(c => c.Blades).Select(b => b.Mesh).Distinct().Count();
        Assert.InRange(meshes, 1, 3);
    }

    [Fact]
    public void SignBoard_ShowsTheIconOfItsTool_OnTheFaceTheRunnersSee()
    {
        using var art = new ArtWorld();
        var sign = SignBoardArt.Build(art.Kit, art.Root, ArtTool.Scythe);
        // Taken before SetTool, which swaps the mesh on the same sign; read later, it would
        // already be the water tank.
        var scythe = sign.Icon.Mesh;

        SignBoardArt.SetTool(art.Kit, sign, ArtTool.WaterTank);

        Assert.Same(art.Kit.Icons.ToolIconMesh(ArtTool.Scythe), scythe);
        Assert.Same(art.Kit.Icons.ToolIconMesh(ArtTool.WaterTank), sign.Icon.Mesh);
        Assert.NotSame(scythe, sign.Icon.Mesh);
        var board = sign.Face.Find("Board")!;
        // The sign is built without a turn of its own, so a smaller world Z means closer to the
        // runners.
        Assert.True(sign.Icon.Transform.Position.Z < board.Position.Z, "the icon must sit on the -Z face, toward the runners");
    }

    /// <summary>
    /// Weighted brightness in which green counts most. The weights add up to 1, so white gives 1
    /// and the 0.05 margin at the mud rim is a twentieth of the full range.
    /// </summary>
    private static float Luminance(Engine.Mathematics.Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
