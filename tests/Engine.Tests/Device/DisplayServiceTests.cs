using Engine.Device;
using Engine.Hosting;

namespace Engine.Tests.Device;

public class DisplayServiceTests
{
    [Fact]
    public void SetResolution_BecomesTheRenderScaleOfTheWindow_AndTheReportedSize()
    {
        var host = new HeadlessDisplay(1080, 2340);
        var display = new DisplayService(host);

        display.SetResolution(900, 1950, fullScreen: true);

        Assert.Equal(900f / 1080f, host.RenderScale, 5);
        Assert.Equal((900, 1950), (display.Width, display.Height));
        display.SetResolution(1080, 2340, fullScreen: true);
        Assert.Equal((1f, 1080, 2340), (host.RenderScale, display.Width, display.Height));
    }

    [Fact]
    public void FrameSettings_ReachTheHost_AndCarryOverToANewHost()
    {
        using var world = new HeadlessHost();
        Application.TargetFrameRate = 30;
        Screen.VSyncCount = 0;
        Screen.SetResolution(640, 360, true);
        var window = new HeadlessDisplay(1920, 1080, 144);

        DisplayService.UseHost(world.World, window);

        Assert.Equal((30, 0, 0.5f), (window.TargetFrameRate, window.VSyncCount, window.RenderScale));
        Assert.Equal((960, 540, 144f), (Screen.Width, Screen.Height, Screen.Dpi));
    }
}
