/*
 * Checks icons along their whole path: IconPen collects shapes in a unit square, IconRasterizer
 * turns them into RGBA pixels, and IconMesher turns them into coloured triangles. IconLibrary
 * paints the finished tool icons and keeps them. The pixel tests read single bytes out of the
 * sprite, so they depend on its row order and channel order.
 */
using System.Numerics;
using Engine.Mathematics;
using YardDash.Art.Icons;

namespace YardDash.Art.Tests.Icons;

public sealed class IconTests
{
    [Fact]
    public void StarPolygon_IsInsideAtItsPoints_AndOutsideBetweenThem()
    {
        // Y runs downward here, so with radius 0.4 the top point is at y = 0.1 and the probe at y
        // = 0.15 lies 0.05 inside it.
        var star = new IconPen().Star(new Vector2(0.5f), 0.4f, 0.15f, Color.White).Shapes[0];

        Assert.True(star.Distance(new Vector2(0.5f)) < 0f);
        Assert.True(star.Distance(new Vector2(0.5f, 0.15f)) < 0f, "just inside the top point");
        // Between the top and the upper-right point, past the inner corner: a concave notch, outside.
        var notch = new Vector2(0.5f + MathF.Cos(-54f * MathF.PI / 180f) * 0.3f, 0.5f + MathF.Sin(-54f * MathF.PI / 180f) * 0.3f);
        // The notch works out at about (0.676, 0.257), 0.3 from the centre, which is between the
        // two radii 0.15 and 0.4 given to Star.
        Assert.True(star.Distance(notch) > 0f, "the notch between two points is outside");
    }

    [Fact]
    public void RasterizedCircle_IsOpaqueInside_ClearOutside_AndSmoothAtTheEdge()
    {
        var pen = new IconPen().Circle(new Vector2(0.5f), 0.4f, ArtPalette.ToyRed, 64);
        var sprite = IconRasterizer.Rasterize("Dot", pen.Shapes, 64);
        var pixels = sprite.Pixels.ToArray();
        // Four bytes per pixel, row after row, alpha last: (32, 32) reads byte (32 * 64 + 32) * 4
        // + 3 = 8323.
        byte Alpha(int x, int y) => pixels[(y * 64 + x) * 4 + 3];

        Assert.Equal(255, Alpha(32, 32));
        Assert.Equal(ToByte(ArtPalette.ToyRed.R), pixels[(32 * 64 + 32) * 4]);
        Assert.Equal(0, Alpha(1, 1));
        // Walks from the left border to the centre. The radius is 0.4 * 64 = 25.6 pixels, so the
        // edge is crossed near x = 6.4 and a partly covered pixel must turn up there.
        var edge = Enumerable.Range(0, 32).Select(x => Alpha(x, 32)).ToArray();
        Assert.Contains(edge, a => a is > 0 and < 255);
    }

    [Fact]
    public void Outline_DrawsInkAroundTheShape_NotOverIt()
    {
        var pen = new IconPen().Circle(new Vector2(0.5f), 0.3f, Color.White, 64);
        var sprite = IconRasterizer.Rasterize("Ringed", pen.Shapes, 64, ArtPalette.Ink, 3f);
        var pixels = sprite.Pixels.ToArray();
        (byte R, byte A) At(int x, int y) => (pixels[(y * 64 + x) * 4], pixels[(y * 64 + x) * 4 + 3]);

        // Full red at the centre shows the white fill; ink painted over the shape would lower it.
        Assert.Equal((byte)255, At(32, 32).R);
        // 0.3 of 64 px is a radius of 19.2; the ink spans the three pixels outside it.
        var ink = At(32 + 20, 32);
        Assert.Equal(255, ink.A);
        Assert.Equal(ToByte(ArtPalette.Ink.R), ink.R);
        // The ink ends 19.2 + 3 = 22.2 pixels from the centre, so 20 pixels out is inked and 25 is
        // clear.
        Assert.Equal(0, At(32 + 25, 32).A);
    }

    [Theory]
    [InlineData(ArtTool.LeafBlower, 64)]
    [InlineData(ArtTool.Scythe, 64)]
    [InlineData(ArtTool.WaterTank, 64)]
    [InlineData(ArtTool.LeafBlower, 128)]
    public void ToolIcons_FillTheirSquareEnoughToReadAtSize(ArtTool tool, int size)
    {
        var sprite = new IconLibrary().ToolIcon(tool, size);
        var pixels = sprite.Pixels.ToArray();
        var opaque = 0;
        // Starts at the first alpha byte and jumps a pixel at a time. At size 64 the accepted
        // share means roughly 737 to 3072 of 4096 pixels.
        for (var i = 3; i < pixels.Length; i += 4)
            opaque += pixels[i] > 128 ? 1 : 0;

        Assert.Equal(size, sprite.Width);
        var share = opaque / (float)(size * size);
        Assert.InRange(share, 0.18f, 0.75f);
    }

    [Fact]
    public void ToolIcons_DifferFromEachOther_AndAreKeptOncePainted()
    {
        var icons = new IconLibrary();
        var sprites = Enum.GetValues<ArtTool>().Select(t => icons.ToolIcon(t, 64)).ToList();

        // GetValues sorts by value, so sprites[0] is the leaf blower only while that member has
        // the lowest value in ArtTool.
        Assert.Same(sprites[0], icons.ToolIcon(ArtTool.LeafBlower, 64));
        for (var i = 0; i < sprites.Count; i++)
        {
            for (var j = i + 1; j < sprites.Count; j++)
                Assert.False(sprites[i].Pixels.Span.SequenceEqual(sprites[j].Pixels.Span), $"{sprites[i].Name} and {sprites[j].Name} look the same");
        }
    }

    [Fact]
    public void IconMesh_LaysLaterShapesInFront_FacingMinusZ()
    {
        var pen = new IconPen().Circle(new Vector2(0.5f), 0.4f, Color.White).Circle(new Vector2(0.5f), 0.2f, ArtPalette.ToyRed);
        var mesh = IconMesher.Build("Test", pen.Shapes);
        var vertices = mesh.Vertices;
        var colors = mesh.Colors;
        // Vertices are matched to their shape by colour alone, so the two circles must differ in
        // colour.
        var whiteZ = vertices.Where((_, i) => colors[i] == Color.White).Max(v => v.Z);
        var redZ = vertices.Where((_, i) => colors[i] == ArtPalette.ToyRed).Min(v => v.Z);

        Assert.True(redZ < whiteZ, "the second shape must sit nearer the viewer at -Z");
        Assert.All(mesh.Normals, n => Assert.Equal(-1f, n.Z, 3));
        var triangles = mesh.TriangleSpan;
        // The cross product gives the facing from the winding order, which the stored normals
        // checked above cannot show.
        var face = Vector3.Cross(vertices[triangles[1]] - vertices[triangles[0]], vertices[triangles[2]] - vertices[triangles[0]]);
        Assert.True(face.Z < 0f, "triangles must face -Z, or back-face culling hides the icon");
    }

    /// <summary>
    /// The exact colour checks hold only while the rasterizer rounds channels the same way; 0.5
    /// gives 127.5 and rounds to 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
