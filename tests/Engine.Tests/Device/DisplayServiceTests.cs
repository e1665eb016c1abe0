/*
 * Checks how a requested resolution turns into a render scale, and how frame settings get to the
 * host window. One test drives its own DisplayService directly. The others set values through the
 * static DeviceScreen and Application, so they create a HeadlessHost first to have a world behind
 * those statics.
 */
using Engine.Device;
using Engine.Hosting;
using Engine.UI;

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
        DeviceScreen.VSyncCount = 0;
        DeviceScreen.SetResolution(640, 360, true);
        var window = new HeadlessDisplay(1920, 1080, 144);

        DisplayService.UseHost(world.World, window);

        // The scale carries over, not the 640 by 360 asked for earlier: 0.5 of the 1920 by 1080
        // window is reported as 960 by 540.
        Assert.Equal((30, 0, 0.5f), (window.TargetFrameRate, window.VSyncCount, window.RenderScale));
        Assert.Equal((960, 540, 144f), (DeviceScreen.Width, DeviceScreen.Height, DeviceScreen.Dpi));
    }

    [Fact]
    public void ALowerDeviceResolution_LeavesTheUiScreenAtTheWindowSize()
    {
        using var world = new HeadlessHost();

        DeviceScreen.SetResolution(640, 360, false);

        // Quality tuning lowers the 3D picture only: canvases keep laying out for the whole window.
        Assert.Equal((640, 360), (DeviceScreen.Width, DeviceScreen.Height));
        Assert.Equal((UiScreen.DefaultWidth, UiScreen.DefaultHeight), (UiScreen.Current.Width, UiScreen.Current.Height));
    }
}
