using Engine.Device;

namespace Engine.Tests.Device;

public class DisplayDensityTests
{
    [Theory]
    [InlineData(1920, 508, 96f)]    // a 20-inch-wide monitor at full HD
    [InlineData(3840, 344, 283.53f)] // a 15.6-inch 4K laptop panel
    [InlineData(2560, 0, 96f)]      // no physical size reported
    [InlineData(2560, -1, 96f)]
    [InlineData(0, 300, 96f)]       // no monitor
    public void TheDensity_IsPixelsPerInchOfTheWidth_Or96WithoutAPhysicalSize(int pixels, int millimetres, float expected)
    {
        Assert.Equal(expected, DisplayDensity.FromPhysicalWidth(pixels, millimetres), 2);
    }
}
