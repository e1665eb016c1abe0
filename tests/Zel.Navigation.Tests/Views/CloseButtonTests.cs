/*
 * Checks when a close button may close its view: only once the view is fully shown, whether the
 * click comes through the button, the view or the manager. Each test opens a view in a fresh
 * scene, steps to a chosen point of the 20-frame scale-in, clicks, and reads the result from the
 * event log and the button's state. Listener counts show that closing and reopening do not pile up
 * handlers.
 */
using Zel.Navigation.Popups;
using Zel.Navigation.Tests.Support;
using Zel.Navigation.Views;
using static Zel.Navigation.Tests.Support.NavigationScene;

namespace Zel.Navigation.Tests.Views;

public class CloseButtonTests
{
    /// <summary>
    /// The popup opens on frame 1, so ten steps lead to the middle of the scale-in and frame 21 is
    /// its end. CloseButtonClicked is also called directly, because hiding the button alone would
    /// not stop that path.
    /// </summary>
    [Fact]
    public void PopupCloseButton_IsHiddenAndInertWhileTheScaleInRuns_AndClosesThePopupOnceShown()
    {
        using var scene = Create();
        var popup = scene.Popup("A");
        var button = CloseButtonOf(popup);
        scene.Popups.Open("A");
        scene.Step(10);

        Assert.False(button.GameObject.ActiveSelf);
        Assert.False(CloseLabelOf(popup).ActiveSelf);
        Assert.False(button.Click());
        popup.CloseButtonClicked();
        Assert.Empty(scene.EventsOf("Popup.Closing"));

        scene.StepTo(21);
        Assert.True(button.GameObject.ActiveSelf);
        Assert.True(CloseLabelOf(popup).ActiveSelf);
        Assert.True(button.Click());

        Assert.Equal(["21:Popup.Closing(A)"], scene.EventsOf("Popup.Closing"));
        Assert.False(button.GameObject.ActiveSelf);
        Assert.False(CloseLabelOf(popup).ActiveSelf);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void RestoredPopup_ShowsItsCloseButtonAgainWithOneListener()
    {
        using var scene = Create();
        var popup = scene.Popup("A");
        scene.Popups.Open("A");
        scene.Step(25);
        scene.Popups.CloseNow();
        scene.Step(5);

        scene.Popups.Restore("A");
        // 25 frames cover the whole 20-frame scale-in. A listener count of two afterwards would
        // mean that the one from the first opening had survived CloseNow.
        scene.Step(25);

        Assert.True(CloseButtonOf(popup).GameObject.ActiveSelf);
        Assert.Equal(1, CloseButtonOf(popup).OnClick.ListenerCount);
    }

    [Fact]
    public void OverlayCloseButton_ClosesTheActiveOverlay_AndTheManagerForwardsClicks()
    {
        using var scene = Create();
        var overlay = scene.Overlays.GetOverlayView(OverlayX)!;
        // Without animation the overlay is fully shown when Open returns, so the button can be
        // checked without a step.
        scene.Overlays.Open(new OverlayParams(OverlayX, animationEnabled: false));
        Assert.True(CloseButtonOf(overlay).GameObject.ActiveSelf);

        scene.Overlays.CloseButtonClicked();

        Assert.Null(scene.Overlays.ActiveView);
        Assert.False(CloseButtonOf(overlay).GameObject.ActiveSelf);
        Assert.Single(scene.EventsOf("Overlay.Closed(X)"));
    }

    [Fact]
    public void AsyncPopupCloseButton_DoesNothingBeforeItsOpeningAnimationHasFinished()
    {
        using var scene = Create();
        var popup = scene.Popup<TestAsyncPopup>(AsyncPopup);
        // Half a second is 32 frames, so the first click, ten frames in, lands during preparation.
        // The next two come 5 frames into the scale-in, and the last after 25, when it is over.
        popup.PreparationSeconds = 0.5f;
        scene.Popups.Register(new AsyncPopupParams(AsyncPopup, showLoadingOverlay: false));
        scene.Step(10);
        popup.CloseButtonClicked();
        scene.Host.StepUntil(() => popup.GameObject.ActiveSelf, 100, FrameTime);
        scene.Step(5);
        popup.CloseButtonClicked();
        scene.Popups.CloseButtonClicked();
        Assert.Empty(scene.EventsOf("Popup.Closing"));

        scene.Step(20);
        Assert.True(CloseButtonOf(popup).Click());

        Assert.Single(scene.EventsOf("Popup.Closing(Async)"));
    }
}
