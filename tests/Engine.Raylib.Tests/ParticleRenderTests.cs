using Engine.Raylib.Tests.Support;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class ParticleRenderTests(DemoWindowFixture demo)
{
    private static bool IsCyan(Raylib_cs.Color c) => c.R < 60 && c.G > 200 && c.B > 200;

    [Fact]
    public void Particle_IsACameraFacingQuadOfItsSizeAtItsPosition()
    {
        Assert.True(demo.ParticleHalfSize > 10, $"half size {demo.ParticleHalfSize} px");
        var c = demo.ParticleCenter;
        var image = demo.CardBefore;
        Assert.True(IsCyan(image[(int)c.X, (int)c.Y]), $"centre pixel {image[(int)c.X, (int)c.Y]}");

        // The soft disc fades out toward its edge and nothing is drawn beyond it.
        var outside = (int)(demo.ParticleHalfSize * 1.15f);
        foreach (var (dx, dy) in new[] { (outside, 0), (-outside, 0), (0, outside), (0, -outside) })
            Assert.False(IsCyan(image[(int)c.X + dx, (int)c.Y + dy]), $"pixel at offset ({dx}, {dy}) is still cyan");
    }

    [Fact]
    public void SeeThroughWhiteParticle_LightensTheSkyBehindIt()
    {
        // Blending a half-transparent white over the sky can only lighten it; the frame without the particle
        // (same frozen scene) is the reference.
        var (x, y) = ((int)demo.HazeCenter.X, (int)demo.HazeCenter.Y);
        var behind = PixelImage.Luminance(demo.FullScale[x, y]);
        var through = PixelImage.Luminance(demo.CardBefore[x, y]);
        Assert.True(behind < 230, $"the sky behind should leave room to lighten, luminance {behind}");
        Assert.True(through > behind + 15, $"through the particle {through}, sky alone {behind}");
    }

    [Fact]
    public void DemoEffects_AreDrawnAsParticles()
    {
        // Dust behind both runners, leaves, spray, and the still particle.
        Assert.True(demo.ParticlesDrawn > 20, $"{demo.ParticlesDrawn} particles drawn");
    }
}
