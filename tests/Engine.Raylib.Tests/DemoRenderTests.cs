using Engine.Raylib.Tests.Support;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class DemoRenderTests(DemoWindowFixture demo)
{
    [Fact]
    public void Screenshot_HasTheWindowSize()
    {
        Assert.Equal(1280, demo.FullScale.Width);
        Assert.Equal(720, demo.FullScale.Height);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void TopOfThePicture_IsSkyBetweenHorizonAndTopColours(float across)
    {
        var (r, g, b) = demo.FullScale.Average((int)(demo.FullScale.Width * across), 8, 4);

        // The gradient runs from #8FD3FF (horizon) to #3A8EE6 (top): every channel stays between the two.
        Assert.InRange(r, 0x3A - 6, 0x8F + 6);
        Assert.InRange(g, 0x8E - 6, 0xD3 + 6);
        Assert.InRange(b, 0xE6 - 6, 0xFF);
    }

    [Fact]
    public void Sky_GetsLighterTowardTheHorizon()
    {
        var top = PixelImage.Luminance(demo.FullScale[640, 4]);
        var lower = PixelImage.Luminance(demo.FullScale[640, 120]);
        Assert.True(lower > top + 10, $"sky at row 120 ({lower}) should be lighter than at row 4 ({top})");
    }

    [Fact]
    public void BottomCorner_IsGrass()
    {
        var (r, g, b) = demo.FullScale.Average(1240, 700, 6);
        Assert.True(g > r + 30 && g > b + 30, $"expected green grass, got ({r}, {g}, {b})");
    }

    [Fact]
    public void ProbeBall_AppearsWhereTheCameraProjectsIt()
    {
        var c = demo.ProbeCenter;
        Assert.InRange(c.X, 0, 1279);
        Assert.InRange(c.Y, 0, 719);
        Assert.True(demo.ProbeRadius > 8, $"the probe should be large enough to sample, radius {demo.ProbeRadius} px");
        var (r, g, b) = demo.FullScale.Average((int)c.X, (int)c.Y, 2);

        // The ball is off-white: bright and grey, unlike grass, sand or sky around it.
        Assert.True(PixelImage.Luminance(new Raylib_cs.Color((byte)r, (byte)g, (byte)b, (byte)255)) > 150, $"probe centre too dark: ({r}, {g}, {b})");
        Assert.True(Math.Abs(r - g) < 40 && Math.Abs(g - b) < 50, $"probe centre should be near grey, got ({r}, {g}, {b})");
    }

    [Fact]
    public void ProbeBall_IsBrighterOnTheSideFacingTheSun()
    {
        // The sun shines from the left (its light travels toward +X).
        var c = demo.ProbeCenter;
        var offset = (int)(demo.ProbeRadius * 0.55f);
        var lit = demo.FullScale.Average((int)c.X - offset, (int)c.Y, 2);
        var shaded = demo.FullScale.Average((int)c.X + offset, (int)c.Y, 2);
        var litLuminance = 0.2126f * lit.R + 0.7152f * lit.G + 0.0722f * lit.B;
        var shadedLuminance = 0.2126f * shaded.R + 0.7152f * shaded.G + 0.0722f * shaded.B;
        Assert.True(litLuminance > shadedLuminance + 15, $"lit side {litLuminance} should be brighter than the shaded side {shadedLuminance}");

        // Wrap lighting: the shaded side is darker but never black.
        Assert.True(shadedLuminance > 60, $"shaded side went too dark: {shadedLuminance}");
    }

    [Fact]
    public void HalfRenderScale_GivesASofterPictureOfTheSameScene()
    {
        Assert.Equal(demo.FullScale.Width, demo.HalfScale.Width);
        // The right half below the horizon: 3D only, no UI.
        var sharp = demo.FullScale.EdgeEnergy(640, 200, 1280, 720);
        var soft = demo.HalfScale.EdgeEnergy(640, 200, 1280, 720);
        Assert.True(soft < sharp * 0.9, $"edge energy at scale 0.5 ({soft}) should be clearly below scale 1 ({sharp})");

        // Still the same scene: the sky stays at the top.
        Assert.True(demo.HalfScale[640, 8].B > 200);
    }

    [Fact]
    public void Frame_DrawsTheDemoMeshes()
    {
        Assert.True(demo.MeshesDrawn > 50, $"only {demo.MeshesDrawn} meshes were drawn");
    }

    [Fact]
    public void ResizedWindow_RendersAtItsNewSize_WithTheUiLaidOutAgain()
    {
        Assert.Equal((960, 540), (demo.Resized.Width, demo.Resized.Height));
        Assert.True(demo.Resized[480, 6].B > 200, "sky at the top");

        // The canvas scales with the window height: the button shrinks by 540/720 and stays in the corner panel.
        Assert.Equal(demo.Button.Width * 0.75, demo.ResizedButton.Width, 2.0);
        var (r, g, b) = demo.Resized.Average(demo.ResizedButton.X + demo.ResizedButton.Width / 8, demo.ResizedButton.CenterY, 2);
        Assert.True(g > r + 50 && g > b + 50, $"expected the green button at {demo.ResizedButton}, got ({r}, {g}, {b})");
    }
}
