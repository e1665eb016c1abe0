/*
 * Checks what the shared demo run recorded about quitting and about the F12 key; the tests press
 * nothing and run no frames themselves, they only read the fixture's results.
 */
using Engine.Raylib.Tests.Support;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowHostTests(DemoWindowFixture demo)
{
    [Fact]
    public void QuitDuringAFrame_EndsTheWindowLoopAfterThatFrame_WithQuitCallsAndEvent()
    {
        Assert.Equal(3, demo.FramesBeforeQuit);
        Assert.True(demo.QuitCallReached, "behaviours get their quit call");
        Assert.True(demo.QuittingRaised, "the world's Quitting event (where stores save) is raised");
    }

    [Fact]
    public void F12_SavesOneScreenshot_IntoTheScreenshotFolderOnly()
    {
        // Checked first, so that a key that could not be sent is reported with its reason and not
        // as a missing screenshot.
        Assert.True(demo.F12Failure is null, "F12 could not be pressed: " + demo.F12Failure);
        Assert.True(demo.F12StrayFiles.Count == 0, "F12 also left " + string.Join(", ", demo.F12StrayFiles) + " in the working folder (the window library's own capture key)");
        // Single fails on none and on two or more, and returns the one path for the check below.
        var shot = Assert.Single(demo.F12Screenshots);
        Assert.EndsWith(".png", shot, StringComparison.Ordinal);
    }
}
