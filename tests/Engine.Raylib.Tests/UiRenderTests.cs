/*
 * Checks the drawn user interface by counting and averaging pixels in screenshots the demo fixture
 * holds. The fixture comes from the shared window collection, so the tests only read its images
 * and rectangles and must not change them. Most checks come in pairs: the colour is present where
 * the layout puts the element and absent just beside it, which catches both missing and misplaced
 * drawing.
 */
using Engine.Raylib.Tests.Support;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class UiRenderTests(DemoWindowFixture demo)
{
    [Fact]
    public void Button_IsDrawnInItsColourWhereTheLayoutPutsIt()
    {
        var b = demo.Button;
        Assert.True(b.Width > 100 && b.Height > 40, $"button rect {b}");

        // Left of the label: the green button face.
        var (r, g, bl) = demo.FullScale.Average(b.X + b.Width / 8, b.CenterY, 2);
        Assert.True(g > r + 50 && g > bl + 50, $"expected the green button at {b}, got ({r}, {g}, {bl})");

        // Just outside the button, on the panel: no green.
        var outside = demo.FullScale.Average(b.X - 12, b.CenterY, 2);
        Assert.False(outside.G > outside.R + 50, $"the button should end at its rect, got ({outside.R}, {outside.G}, {outside.B}) left of it");
    }

    [Fact]
    public void ButtonLabel_ShowsWhiteGlyphsOnTheButton()
    {
        // The inset trims the label's edges, so the count looks at the middle of the label area.
        var label = demo.ButtonLabel.Inset(0.2f);
        var white = demo.FullScale.Count(label, c => c.R > 225 && c.G > 225 && c.B > 225);
        Assert.True(white > 120, $"only {white} white text pixels in the button label {label}");

        // The same place in the button's left margin has none: the white comes from the text.
        var margin = new PixelRect(demo.Button.X + 10, label.Y, label.X - demo.Button.X - 14, label.Height);
        // The strip starts 10 pixels inside the button and ends 4 short of the inset label: with
        // the button at 100 and the label at 150 it covers 110 to 146.
        Assert.Equal(0, demo.FullScale.Count(margin, c => c.R > 225 && c.G > 225 && c.B > 225));
    }

    [Fact]
    public void HintText_DrawsInkAndItsRichTextColour()
    {
        var hint = demo.Hint;
        var ink = demo.FullScale.Count(hint, c => PixelImage.IsNear(c, 0x3A, 0x33, 0x50, 40));
        var leaves = demo.FullScale.Count(hint, c => PixelImage.IsNear(c, 0xE8, 0x76, 0x2B, 40));
        var grass = demo.FullScale.Count(hint, c => PixelImage.IsNear(c, 0x3E, 0x9B, 0x32, 40));
        Assert.True(ink > 300, $"ink pixels: {ink}");
        Assert.True(leaves > 30, $"pixels of the orange <color> run: {leaves}");
        Assert.True(grass > 30, $"pixels of the green <color> run: {grass}");
    }

    [Fact]
    public void Ui_StaysSharpWhenTheSceneRendersAtHalfScale()
    {
        var sharp = demo.FullScale.EdgeEnergy(demo.Hint);
        var half = demo.HalfScale.EdgeEnergy(demo.Hint);
        // Allows 3% either way: an edge energy of 1000 at full scale must stay within 970 to 1030.
        // A blurred hint would fall below that.
        Assert.InRange(half, sharp * 0.97, sharp * 1.03);
    }

    [Fact]
    public void Frame_DrawsTheUiGraphics()
    {
        // Level, coin icon and count, panel, hint, button and its label.
        Assert.Equal(7, demo.UiGraphicsDrawn);
    }

    [Fact]
    public void SpriteFromAPngFile_IsDrawnOverItsRect()
    {
        var r = demo.FileSprite;
        Assert.True(r.Width > 60, $"sprite rect {r}");
        var inside = demo.CardBefore.Count(r.Inset(0.1f), c => PixelImage.IsNear(c, 20, 200, 120, 6));
        // Equality with the full area means each pixel of the inset rectangle must have the
        // sprite's colour; one stray pixel fails the test.
        var area = r.Inset(0.1f).Width * r.Inset(0.1f).Height;
        Assert.Equal(area, inside);
        // A strip 10 pixels wide that ends 10 pixels left of the sprite, clear of its edge.
        var beside = new PixelRect(r.X - 20, r.Y, 10, r.Height);
        Assert.Equal(0, demo.CardBefore.Count(beside, c => PixelImage.IsNear(c, 20, 200, 120, 6)));
    }
}
