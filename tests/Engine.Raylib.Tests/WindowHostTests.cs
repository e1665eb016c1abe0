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
}
