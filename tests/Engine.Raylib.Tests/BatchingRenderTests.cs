/*
 * Compares frames of a scene drawn with batching and one by one, and frames taken after changes to
 * kept batches. The pictures and counters come from the shared DemoWindowFixture; the tests here
 * only read them. Pixel checks sample small squares at known screen points, while CountDifferent
 * compares whole frames.
 */
using Engine.Raylib.Tests.Support;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class BatchingRenderTests(DemoWindowFixture demo)
{
    private BatchingScene Scene => demo.Batching;

    /// <summary>
    /// A point at (200, 100) with half 5 gives a square from (195, 95), 10 by 10. A count of 100
    /// then means that the whole square matches, and 0 that none of it does.
    /// </summary>
    private static PixelRect Around(System.Numerics.Vector2 p, int half) => new((int)p.X - half, (int)p.Y - half, half * 2, half * 2);

    [Fact]
    public void SmallRenderers_AreDrawnInAFewCalls()
    {
        var pieces = BatchingScene.Columns * BatchingScene.Rows + 1;
        // The mesh counts are compared first, because fewer draw calls could otherwise come from
        // meshes left out.
        Assert.Equal(Scene.MeshesDrawnOneByOne, Scene.MeshesDrawnBatched);
        Assert.True(Scene.MeshesDrawnBatched > pieces, $"{Scene.MeshesDrawnBatched} meshes drawn, fewer than the wall's {pieces}");
        // Above 0 proves that batching took place at all; the upper limit fails when batches split
        // up.
        Assert.True(Scene.BatchDraws is > 0 and <= 6, $"{Scene.BatchDraws} batch draws for the demo and the wall's four kinds of surface");
        // The saving must exceed the number of wall pieces, so more than one call is saved for
        // each.
        Assert.True(Scene.BatchedDrawCalls < Scene.OneByOneDrawCalls - pieces,
            $"batched the frame took {Scene.BatchedDrawCalls} draw calls, one by one {Scene.OneByOneDrawCalls}");
    }

    [Fact]
    public void BatchedFrame_LooksLikeTheFrameDrawnOneByOne()
    {
        // Vertices moved on the CPU land within rounding of the GPU's own transform: a few edge pixels may differ.
        var different = Scene.Batched.CountDifferent(Scene.OneByOne, tolerance: 6);
        // The limit below is one pixel in 2000: a frame of 1280 by 720 has 921600 pixels, and
        // fewer than 460 of them may differ.
        var total = Scene.Batched.Width * Scene.Batched.Height;

        Assert.True(different < total / 2000, $"{different} of {total} pixels differ between the batched and the one-by-one frame");
    }

    [Fact]
    public void BatchedRenderer_KeepsItsOwnTint_NotItsSharedMaterialsColour()
    {
        var (r, g, b) = Scene.Batched.Average((int)Scene.TintedPixel.X, (int)Scene.TintedPixel.Y, 3);
        var (nr, ng, nb) = Scene.Batched.Average((int)Scene.TintedNeighbourPixel.X, (int)Scene.TintedNeighbourPixel.Y, 3);

        // The neighbour is checked too: it shows that the shared material really is blue and that
        // the tint didn't spread to it.
        Assert.True(r > 2f * g && r > 2f * b, $"the tinted box shows ({r:0}, {g:0}, {b:0}), not red");
        Assert.True(nb > nr, $"its untinted neighbour in the same material shows ({nr:0}, {ng:0}, {nb:0}), not blue");
    }

    [Fact]
    public void BatchedBody_IsDrawnWhereItMovedTo_AndNotWhereItWas()
    {
        static bool IsYellow(Raylib_cs.Color c) => c.R > 230 && c.G > 220 && c.B < 40;
        // 60 pixels is well over the 10-pixel width of the sampled squares, so the two samples
        // can't overlap.
        Assert.True(Scene.MoverAfterPixel.X > Scene.MoverBeforePixel.X + 60, "the move carries the box right on screen");

        // The old place must be fully yellow before the move, or finding no yellow there
        // afterwards would prove nothing.
        Assert.Equal(100, Scene.Batched.Count(Around(Scene.MoverBeforePixel, 5), IsYellow));
        Assert.Equal(0, Scene.Moved.Count(Around(Scene.MoverBeforePixel, 5), IsYellow));
        Assert.Equal(100, Scene.Moved.Count(Around(Scene.MoverAfterPixel, 5), IsYellow));
    }

    [Fact]
    public void StillRenderers_AreKept_AndRedrawnWithoutStreamingAVertex()
    {
        // Anything above 0 would mean that vertices were sent again although nothing had changed.
        Assert.Equal(0, demo.Kept.StreamedWhileStill);
    }

    [Fact]
    public void KeptBatch_ShowsAMove_ARecolour_ADisabledRenderer_AndNewVertices_TheFrameTheyHappen()
    {
        var kept = demo.Kept;
        static bool IsYellow(Raylib_cs.Color c) => c.R > 230 && c.G > 220 && c.B < 40;
        // Tint multiplies the material's colour: yellow tinted magenta is red.
        static bool IsRed(Raylib_cs.Color c) => c.R > 230 && c.G < 30 && c.B < 30;

        // A renderer that didn't move must still show, so updating the moved one can't have
        // dropped it.
        Assert.Equal(100, kept.Moved.Count(Around(kept.UntouchedPixel, 5), IsYellow));
        Assert.Equal(0, kept.Moved.Count(Around(kept.MovedFromPixel, 5), IsYellow));
        Assert.Equal(100, kept.Moved.Count(Around(kept.MovedToPixel, 5), IsYellow));
        Assert.Equal(100, kept.Recoloured.Count(Around(kept.RecolouredPixel, 5), IsRed));
        // A disabled renderer has only its absence to check, while moved and reshaped ones are
        // checked at both the old and the new place.
        Assert.Equal(0, kept.Disabled.Count(Around(kept.DisabledPixel, 5), IsYellow));
        Assert.Equal(0, kept.Reshaped.Count(Around(kept.ReshapedFromPixel, 5), IsYellow));
        Assert.Equal(100, kept.Reshaped.Count(Around(kept.ReshapedToPixel, 5), IsYellow));
        // The last picture is also compared as a whole, with the same limit of one pixel in 2000,
        // to catch errors away from the sampled squares.
        var different = kept.Reshaped.CountDifferent(kept.LastOneByOne, tolerance: 6);
        Assert.True(different < kept.Reshaped.Width * kept.Reshaped.Height / 2000, $"{different} pixels differ from the same frame drawn one by one");
    }
}
