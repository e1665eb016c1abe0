/*
 * Follows a popup that must finish a preparation before it shows. Such a popup becomes the active
 * one at once but stays unshown while it prepares, by default behind a loading overlay. It then
 * shows, or closes unseen because its time limit ran out, its conditions were refused or it was
 * closed early. Prepare sets the preparation time and records the frames on which the view shows;
 * the tests then run the scene past the decisive moments and compare.
 */
using Engine.Logging;
using Zel.Navigation.Popups;
using Zel.Navigation.Tests.Support;
using Zel.Navigation.Views;
using static Zel.Navigation.Tests.Support.NavigationScene;

namespace Zel.Navigation.Tests.Popups;

public class AsyncPopupTests
{
    [Theory]
    // limit in seconds, length of the first frame after the opening in seconds
    [InlineData(3, FrameTime)]
    // The checks start with the opening, so a whole-second limit lies on the grid of any coarser check that fits a
    // whole number of times into a second (0.25, 0.5, 1 s). A frame that stalls past such a check moves the later
    // ones off that grid; only a check every 0.1 s still closes within a tenth of a second after the limit.
    [InlineData(3, 1.7f)]
    [InlineData(2, 0.7f)]
    public void Limit_WithALongerPreparation_ClosesWithinATenthOfASecondAfterItWithoutShowing(int limit, float firstFrame)
    {
        using var scene = Create(debugLog: true);
        // Five seconds of preparation exceed both limits used here, so the time-out has to come
        // first.
        var (popup, shown) = Prepare(scene, 5f);
        scene.Popups.Register(new AsyncPopupParams(AsyncPopup, waitTimeInSeconds: limit));
        scene.Step(2);
        Assert.True(scene.Overlays.CompareActiveContentType(LoadingOverlay));
        var openedAt = scene.World.Time.UtcNow;
        double? closingAfter = null;
        // The time-out closes the loading overlay first, then the popup itself.
        scene.Overlays.Closing += _ => closingAfter ??= (scene.World.Time.UtcNow - openedAt).TotalSeconds;

        scene.Host.Step(firstFrame);
        // Both steps add up to 7 s, past the end of the 5 s preparation, so a view that still
        // showed after its time-out would be caught.
        scene.Host.RunFor(7 - firstFrame, FrameTime);

        Assert.NotNull(closingAfter);
        Assert.InRange(closingAfter.Value, limit, limit + 0.1);
        Assert.Empty(shown);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Null(scene.Popups.ActiveView);
        Assert.Null(scene.Overlays.ActiveView);
        Assert.False(scene.Overlays.GetOverlayView(LoadingOverlay)!.GameObject.ActiveSelf);
        Assert.Single(scene.EventsOf("Popup.Closed(Async)"));
        Assert.Empty(scene.EventsOf("Popup.Opened"));
        Assert.Single(scene.Sink.Entries, e => e.Text == "[AsyncPopupView] : " + AsyncPopupView.TimedOutMessage);
        // Closing a popup or overlay that is already gone would log an error, so this also shows
        // that the time-out closes each of them just once.
        Assert.DoesNotContain(scene.Sink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void NoLimit_WaitsForALongPreparation_ThenClosesTheLoadingOverlayAndShows()
    {
        using var scene = Create();
        var (popup, shown) = Prepare(scene, 10f);
        scene.Popups.Register(new AsyncPopupParams(AsyncPopup));

        scene.Host.RunFor(9.9, FrameTime);
        Assert.True(scene.Overlays.CompareActiveContentType(LoadingOverlay));
        Assert.Empty(shown);
        // PreparedAtFrame is -1 until the preparation completes, so a positive value marks the
        // frame on which it ended.
        scene.Host.StepUntil(() => popup.PreparedAtFrame > 0, 100, FrameTime);

        Assert.Equal([popup.PreparedAtFrame], shown);
        Assert.Null(scene.Overlays.ActiveView);
        Assert.Contains($"{popup.PreparedAtFrame}:Overlay.Closed({LoadingOverlay})", scene.Events);
        scene.Step(20);
        // The 20 frames of the opening animation count from the end of the preparation, not from
        // the popup's registration.
        Assert.Equal([$"{popup.PreparedAtFrame + 20}:Popup.Opened(Async)"], scene.EventsOf("Popup.Opened"));
    }

    [Fact]
    public void WithoutLoadingOverlay_StartsItsOpeningAnimationAsSoonAsThePreparationEnds()
    {
        using var scene = Create();
        var (popup, shown) = Prepare(scene, 1f);

        scene.Popups.Register(new AsyncPopupParams(AsyncPopup, showLoadingOverlay: false));
        scene.Host.StepUntil(() => popup.PreparedAtFrame > 0, 200, FrameTime);

        Assert.Empty(scene.EventsOf("Overlay"));
        Assert.Equal([popup.PreparedAtFrame], shown);
        // The scale is still at its starting value on that frame, so the animation has begun but
        // not yet advanced.
        Assert.Equal(ViewAnimations.HiddenScale, popup.Transform.LocalScale.X);
    }

    [Fact]
    public void PlainParams_GiveNoLimitAndTheSharedLoadingOverlay_ConditionsSeeNoParameters_AndTheirCallbacksStay()
    {
        using var scene = Create();
        var (popup, shown) = Prepare(scene, 0.5f);
        var closes = new List<bool>();

        scene.Popups.Register(new PopupParams(AsyncPopup) { CloseCallback = closes.Add });
        scene.Step(2);

        // Plain parameters are replaced by asynchronous ones with default values, which
        // CurrentParams exposes. The conditions get null instead, while the caller's close
        // callback is carried over and still runs.
        Assert.Equal([null], popup.CheckedWith);
        Assert.Equal((AsyncPopupParams.NoLimit, true), (popup.CurrentParams!.WaitTimeInSeconds, popup.CurrentParams.ShowLoadingOverlay));
        Assert.True(scene.Overlays.CompareActiveContentType(LoadingOverlay));
        scene.Host.StepUntil(() => shown.Count == 1, 100, FrameTime);
        scene.Popups.CloseNow();
        Assert.Equal([false], closes);
    }

    [Fact]
    public void RefusedPreconditions_CloseWithoutShowing_AndTheNextPopupOpens()
    {
        using var scene = Create();
        var (popup, shown) = Prepare(scene, 1f);
        popup.ConditionsHold = false;
        var closes = new List<bool>();

        scene.Popups.Register(new AsyncPopupParams(AsyncPopup) { CloseCallback = closes.Add });
        scene.Popups.Register("B", NavigationType.Queue);
        scene.StepTo(40);

        Assert.Empty(shown);
        Assert.Equal([false], closes);
        Assert.Empty(scene.EventsOf("Overlay"));
        // The refusal starts the normal 13-frame close on frame 2, ending on frame 15. The usual
        // three frames until the runner's next opening lead to B on frame 18.
        Assert.Equal(["2:Popup.Opening(Async)", "18:Popup.Opening(B)"], scene.EventsOf("Popup.Opening"));
    }

    [Fact]
    public void ClosingDuringPreparation_AlsoClosesAnOverlayOpenedBySomeoneElse_AndNeverShows()
    {
        using var scene = Create();
        var (popup, shown) = Prepare(scene, 1f);
        // This overlay doesn't belong to the popup, which was even told not to use one. Closing
        // during preparation nevertheless closes whichever overlay is active.
        scene.Overlays.Open(new OverlayParams(OverlayX, animationEnabled: false));
        scene.Popups.Register(new AsyncPopupParams(AsyncPopup, showLoadingOverlay: false));
        scene.Step(10);

        scene.Popups.Close();
        scene.Host.RunFor(2, FrameTime);

        Assert.Null(scene.Overlays.ActiveView);
        Assert.Null(scene.Popups.ActiveView);
        Assert.Empty(shown);
        Assert.Equal(-1, popup.PreparedAtFrame);
    }

    [Fact]
    public void ClosingNowDuringPreparation_StopsIt_SoTheViewNeverShowsLater()
    {
        using var scene = Create();
        var (popup, shown) = Prepare(scene, 1f);
        scene.Popups.Register(new AsyncPopupParams(AsyncPopup, waitTimeInSeconds: 2));
        scene.Step(10);

        scene.Popups.CloseNow();
        scene.Popups.Register("B");
        // Three seconds pass both the 1 s preparation and the 2 s limit, so neither may act on the
        // closed popup or disturb B.
        scene.Host.RunFor(3, FrameTime);

        Assert.Empty(shown);
        Assert.Null(scene.Overlays.ActiveView);
        Assert.True(scene.Popups.CompareActiveContentType("B"));
        Assert.Single(scene.EventsOf("Popup.Closed(Async)"));
    }

    [Fact]
    public void ClosingAgainAfterTheTimeOut_LeavesAnUnrelatedOverlayOpen()
    {
        using var scene = Create();
        Prepare(scene, 5f);
        scene.Popups.Register(new AsyncPopupParams(AsyncPopup, waitTimeInSeconds: 1, showLoadingOverlay: false));
        scene.Step(2);
        var openedAt = scene.World.Time.UtcNow;
        // Timed out at about 1.1 s; the closing animation runs until about 1.3 s.
        scene.Host.StepUntil(() => scene.World.Time.UtcNow - openedAt >= TimeSpan.FromSeconds(1.15), 200, FrameTime);
        // The popup is timed out but still animating out, so it remains active and can be told to
        // close again.
        Assert.True(scene.Popups.CompareActiveContentType(AsyncPopup));

        scene.Overlays.Open(new OverlayParams(StaticOverlay, animationEnabled: false));
        scene.Popups.Close();
        scene.Step(20);

        // Once the preparation is over, a further close must leave overlays alone, unlike a close
        // during it.
        Assert.True(scene.Overlays.CompareActiveContentType(StaticOverlay));
        Assert.Null(scene.Popups.ActiveView);
    }

    /// <summary>The scene's asynchronous popup with the given preparation time, and the frames on which it showed.</summary>
    private static (TestAsyncPopup Popup, List<int> Shown) Prepare(NavigationScene scene, float preparationSeconds)
    {
        // Call this before registering the popup, so that the time is set when its preparation
        // starts. The list fills later through the view's own Opening event, which comes when the
        // view shows; the manager's Popup.Opening event already comes when the popup becomes
        // active.
        var popup = scene.Popup<TestAsyncPopup>(AsyncPopup);
        popup.PreparationSeconds = preparationSeconds;
        var shown = new List<int>();
        popup.Opening += () => shown.Add(scene.Frame);
        return (popup, shown);
    }
}
