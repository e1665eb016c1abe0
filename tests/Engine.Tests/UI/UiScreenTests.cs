/*
 * Checks that a screen without a projection names the missing property in its error, and that a
 * new size reaches root canvases without a frame being stepped. Both tests get the screen through
 * the fixture's world.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UiScreenTests : IDisposable
{
    private readonly UiFixture _ui = new(1280, 720);

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void WithoutAProjection_WorldToScreen_SaysWhatIsMissing()
    {
        var error = Assert.Throws<InvalidOperationException>(() => UiScreen.For(_ui.World).WorldToScreenPoint(Vector3.Zero));
        Assert.Contains("UiScreen.Projection", error.Message);
    }

    [Fact]
    public void Resizing_LaysOutEveryRootCanvas_AtOnce()
    {
        var hud = UiFactory.CreateCanvas(_ui.World, "Hud", 5);
        var coin = UiFactory.CreateElement(hud.Transform, "Coins", new Vector2(100f, 100f));
        coin.AnchorMin = coin.AnchorMax = Vector2.One;
        coin.Pivot = Vector2.One;

        UiScreen.For(_ui.World).SetSize(1920, 1080);

        // Anchor and pivot at the top right put the coin's lower left corner at 1920 - 100 = 1820
        // and 1080 - 100 = 980.
        RectTransformLayoutTests.AssertRect(new Rect(1820f, 980f, 100f, 100f), coin.WorldRect, "top right after resize");
        Assert.Equal(1f, hud.ScaleFactor);
        Assert.Equal(1f, _ui.Canvas.ScaleFactor);
    }
}
