/*
 * Checks how a world's screen turns world points into pixels and how a size change reaches the
 * canvases. xUnit builds a new instance of the class for each test, so each starts from its own
 * 1280×720 fixture and disposes it afterwards. Screen.For finds the screen through the fixture's
 * world, so the tests set a projection or a size there and read the result back.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScreenTests : IDisposable
{
    private readonly UiFixture _ui = new(1280, 720);

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void PerspectiveProjection_PutsPointsAheadAroundTheCentre_WithYUp_AndMarksPointsBehind()
    {
        var camera = new GameObject(_ui.World, "Camera").Transform;
        // The points share the camera's height of 2, so height offsets come only from the test
        // point. The default view runs along +Z, which puts z = 0 at depth 10.
        camera.Position = new Vector3(0f, 2f, -10f);
        var screen = Screen.For(_ui.World);
        screen.Projection = new PerspectiveProjection(camera, 90f);

        var ahead = screen.WorldToScreenPoint(new Vector3(0f, 2f, 0f));
        var upRight = screen.WorldToScreenPoint(new Vector3(5f, 7f, 0f));
        var behind = screen.WorldToScreenPoint(new Vector3(0f, 2f, -20f));

        Assert.Equal(new Vector3(640f, 360f, 10f), ahead);
        // With a 90° vertical view, 10 units ahead the screen's half height (360 px) spans 10 units.
        Assert.Equal(640f + 180f, upRight.X, 3);
        Assert.Equal(360f + 180f, upRight.Y, 3);
        // Only the sign of Z tells a caller that a point is behind the camera.
        Assert.True(behind.Z < 0f);

        // Turned to look along +X, the camera has +Z on its left: the point is 10 ahead and 5 to
        // the left, so 180 px left of the centre.
        camera.EulerAngles = new Vector3(0f, 90f, 0f);
        Assert.Equal(640f - 180f, screen.WorldToScreenPoint(new Vector3(10f, 2f, -5f)).X, 3);
    }

    [Fact]
    public void WithoutAProjection_WorldToScreen_SaysWhatIsMissing()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Screen.For(_ui.World).WorldToScreenPoint(Vector3.Zero));
        Assert.Contains("Screen.Projection", error.Message);
    }

    [Fact]
    public void Resizing_LaysOutEveryRootCanvas_AtOnce()
    {
        var hud = UiFactory.CreateCanvas(_ui.World, "Hud", 5);
        var coin = UiFactory.CreateElement(hud.Transform, "Coins", new Vector2(100f, 100f));
        coin.AnchorMin = coin.AnchorMax = Vector2.One;
        coin.Pivot = Vector2.One;

        Screen.For(_ui.World).SetSize(1920, 1080);

        RectTransformLayoutTests.AssertRect(new Rect(1820f, 980f, 100f, 100f), coin.WorldRect, "top right after resize");
        Assert.Equal(1f, hud.ScaleFactor);
        Assert.Equal(1f, _ui.Canvas.ScaleFactor);
    }
}
