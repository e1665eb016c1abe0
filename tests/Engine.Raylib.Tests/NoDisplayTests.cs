/*
 * Checks that opening a window on Linux with no display throws a NoDisplayException whose message
 * mentions DISPLAY; on other systems the test returns early and passes.
 */
using Engine.Core;
using Engine.Raylib.Hosting;

namespace Engine.Raylib.Tests;

public sealed class NoDisplayTests
{
    [Fact]
    public void WithoutADisplay_TheWindowIsRefusedWithAClearError()
    {
        // The check is for Linux desktops, where a missing display would otherwise fail inside the native library.
        if (!OperatingSystem.IsLinux())
            return;
        // Environment variables belong to the whole process, so both are saved here and put back
        // in the finally block even when an assert fails.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            // Passing null deletes the variable.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            using var world = new World();

            var refused = Assert.Throws<NoDisplayException>(() => new WindowHost(world));

            Assert.Contains("DISPLAY", refused.Message, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
