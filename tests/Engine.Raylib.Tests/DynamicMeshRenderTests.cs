/*
 * Checks that rewriting a mesh's vertices moves what is drawn, by counting magenta pixels in two
 * screenshots the window fixture took before and after the change.
 */
using Engine.Raylib.Tests.Support;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class DynamicMeshRenderTests(DemoWindowFixture demo)
{
    private static bool IsMagenta(Raylib_cs.Color c) => c.R > 230 && c.G < 30 && c.B > 230;

    private static PixelRect Around(System.Numerics.Vector2 p) => new((int)p.X - 12, (int)p.Y - 12, 24, 24);

    [Fact]
    public void ChangedVertices_AreDrawnWhereTheyMovedTo_AndNotWhereTheyWere()
    {
        // A shift of over 100 pixels keeps the two 24-pixel squares apart, so neither count can
        // pick up the other's card.
        Assert.True(demo.CardCenterAfter.X > demo.CardCenterBefore.X + 100, "the shift moves the card right on screen");

        Assert.Equal(24 * 24, demo.CardBefore.Count(Around(demo.CardCenterBefore), IsMagenta));
        Assert.Equal(0, demo.CardBefore.Count(Around(demo.CardCenterAfter), IsMagenta));

        Assert.Equal(0, demo.CardAfter.Count(Around(demo.CardCenterBefore), IsMagenta));
        Assert.Equal(24 * 24, demo.CardAfter.Count(Around(demo.CardCenterAfter), IsMagenta));
    }
}
