/*
 * Exercises the back action on the main menu, on another panel, with popups open and with nothing
 * open. Each test builds its own scene, opens content through the scene's managers, calls
 * Nav.HandleEscapeButton, then checks the quit request, the active views or the recorded events.
 * Time enters in two ways: the quit window follows the host clock, which a test advances by hand,
 * while panel changes and popup animations need stepped frames.
 */
using Zel.Navigation.Managers;
using static Zel.Navigation.Tests.Support.NavigationScene;

namespace Zel.Navigation.Tests.Managers;

public class BackActionTests
{
    /// <summary>
    /// The window excludes its upper end: a gap of 999 ms still quits, a gap of exactly 1000 ms
    /// does not.
    /// </summary>
    [Theory]
    // milliseconds between the back actions on the main menu, and whether the second quits
    [InlineData(0, true)]
    [InlineData(999, true)]
    [InlineData(1000, false)]
    [InlineData(5000, false)]
    public void SecondBackActionOnTheMainMenu_QuitsOnlyWithinOneSecond(int millisecondsLater, bool quits)
    {
        using var scene = Create();
        scene.Panels.Open(MainMenu);

        Nav.HandleEscapeButton();
        Assert.False(scene.World.QuitRequested);
        scene.Host.Clock.Advance(TimeSpan.FromMilliseconds(millisecondsLater));
        Nav.HandleEscapeButton();

        Assert.Equal(quits, scene.World.QuitRequested);
        Assert.True(scene.Panels.CompareActiveContentType(MainMenu));
    }

    [Fact]
    public void BackActionTooLateToQuit_StartsANewWindow()
    {
        // The second action comes at 1000 ms, too late to quit, and the third at 1999 ms. The
        // third quits only because the window is measured from the second action, not the first.
        using var scene = Create();
        scene.Panels.Open(MainMenu);
        Nav.HandleEscapeButton();
        scene.Host.Clock.Advance(TimeSpan.FromMilliseconds(1000));
        Nav.HandleEscapeButton();
        scene.Host.Clock.Advance(TimeSpan.FromMilliseconds(999));

        Nav.HandleEscapeButton();

        Assert.True(scene.World.QuitRequested);
    }

    [Fact]
    public void BackAction_OnAnotherPanel_ChangesToTheMainMenu()
    {
        using var scene = Create();
        scene.Panels.Open(Shop);

        Nav.HandleEscapeButton();
        // The old panel closes inside the call, so no panel is active until the main menu opens
        // two frames later.
        Assert.Null(scene.Panels.ActiveView);
        scene.Step(2);

        Assert.True(scene.Panels.CompareActiveContentType(MainMenu));
        Assert.False(scene.World.QuitRequested);
    }

    [Fact]
    public void BackAction_WithoutAPanel_DoesNothing()
    {
        using var scene = Create();

        Nav.HandleEscapeButton();
        Nav.HandleEscapeButton();
        scene.Step(5);

        Assert.Empty(scene.Events);
        Assert.False(scene.World.QuitRequested);
    }

    [Fact]
    public void BackAction_WithAClosablePopupOnAnotherPanel_StartsClosingThePopupAndChangesThePanel()
    {
        using var scene = Create();
        scene.Panels.Open(Shop);
        scene.Popups.Open("A");
        // Lets the popup finish its opening animation, so that only events caused by the back
        // action remain after the clearing.
        scene.Step(25);
        scene.ClearEvents();

        Nav.HandleEscapeButton();
        var at = scene.Frame;
        scene.Step(2);

        Assert.Equal(
        [
            $"{at}:Popup.Closing(A)", $"{at}:Panel.Closing(Shop)", $"{at}:Panel.Closed(Shop)",
            $"{at + 2}:Panel.Opening({MainMenu})", $"{at + 2}:Panel.ActiveViewChanged({MainMenu})", $"{at + 2}:Panel.Opened({MainMenu})",
        ], scene.Events);
        // Two frames are too few for the popup's closing animation, so it is still the active view
        // although its Closing event has been raised.
        Assert.True(scene.Popups.CompareActiveContentType("A"));
    }

    [Fact]
    public void BackAction_LeavesAPopupWithoutCloseButtonOpen()
    {
        using var scene = Create();
        scene.Panels.Open(MainMenu);
        scene.Popups.Open(PopupWithoutCloseButton);
        scene.Step(25);
        scene.ClearEvents();

        Nav.HandleEscapeButton();
        scene.Step(30);

        Assert.Empty(scene.Events);
        Assert.True(scene.Popups.CompareActiveContentType(PopupWithoutCloseButton));
    }
}
