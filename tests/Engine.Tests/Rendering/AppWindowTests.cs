/*
 * Checks the window state of a world without a real window: render size and scale, the screenshot
 * handshake and the back event. The test plays the host's part by calling SetSize,
 * CompleteScreenshot and RaiseBackRequested itself. AppWindow.For and UiScreen.For take the same
 * world, which is how both come to report one size.
 */
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering;

public sealed class AppWindowTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private AppWindow NewWindow() => AppWindow.For(_host.World);

    [Fact]
    public void RenderSize_IsTheWindowSizeTimesTheScale()
    {
        var window = NewWindow();
        window.SetSize(1920, 1080, 144f);
        window.RenderScale = 0.5f;
        Assert.Equal((960, 540), (window.RenderWidth, window.RenderHeight));
        Assert.Equal(144f, window.Dpi);

        // One truth for the size: the UI's screen sees it too, so canvases lay out for the real window.
        Assert.Equal((1920, 1080, 144f), (UiScreen.For(_host.World).Width, UiScreen.For(_host.World).Height, UiScreen.For(_host.World).Dpi));
    }

    /// <summary>
    /// Requests out of range go to the nearer bound. NaN needs a rule of its own, since it compares
    /// false with both bounds and a plain clamp would let it through; it becomes 1.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, AppWindow.MinimumRenderScale)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, AppWindow.MaximumRenderScale)]
    public void RenderScale_StaysInItsRange(float requested, float expected)
    {
        var window = NewWindow();
        window.RenderScale = requested;
        Assert.Equal(expected, window.RenderScale);
    }

    [Fact]
    public void Screenshot_IsPendingUntilTheHostCompletesIt()
    {
        var window = NewWindow();
        string? saved = null;
        window.ScreenshotSaved += path => saved = path;
        // The path is only passed along here: the request parks it in PendingScreenshot, and
        // completing clears that and raises ScreenshotSaved.
        window.RequestScreenshot("/tmp/shot.png");
        Assert.Equal("/tmp/shot.png", window.PendingScreenshot);
        window.CompleteScreenshot("/tmp/shot.png");
        Assert.Null(window.PendingScreenshot);
        Assert.Equal("/tmp/shot.png", saved);
    }

    [Fact]
    public void BackRequested_ReachesEverySubscriber()
    {
        var window = NewWindow();
        var count = 0;
        // Adding 1 and 10 makes the sum tell which handler was missed or ran twice.
        window.BackRequested += () => count++;
        window.BackRequested += () => count += 10;
        window.RaiseBackRequested();
        Assert.Equal(11, count);
    }
}
