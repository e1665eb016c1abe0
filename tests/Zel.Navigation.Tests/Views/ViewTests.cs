/*
 * Follows popups, panels and overlays through opening and closing and checks the exact frame of
 * each event, the scale on the way and the order of callbacks. Every scene starts on frame 1, so a
 * popup opened directly is reported open on frame 21, while one that goes through Register starts
 * a frame later. Closing adds 13 frames unless CloseNow or a disabled animation ends it inside the
 * call. A change to an animation's length or to the frame step shifts most of the numbers asserted
 * here.
 */
using Zel.Navigation.Tests.Support;
using Zel.Navigation.Views;
using static Zel.Navigation.Tests.Support.NavigationScene;

namespace Zel.Navigation.Tests.Views;

public class ViewTests
{
    /// <summary>
    /// Open sets the hidden scale at once, before any frame runs. Frame 20 is 19 steps into the
    /// animation, one short of its end, so nothing may be reported yet. The range there is wide
    /// because the easing can be above full size at that point.
    /// </summary>
    [Fact]
    public void Popup_RaisesOpenedOnlyAfterItsScaleInOf20Frames()
    {
        using var scene = Create();
        var popup = scene.Popup("A");
        var opened = new List<int>();
        popup.Opened += () => opened.Add(scene.Frame);

        scene.Popups.Open("A");

        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(ViewAnimations.HiddenScale, popup.Transform.LocalScale.X);
        scene.StepTo(20);
        Assert.Empty(opened);
        Assert.InRange(popup.Transform.LocalScale.X, 0.3f, 1.2f);
        scene.Step();
        Assert.Equal([21], opened);
        Assert.Equal(1f, popup.Transform.LocalScale.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScaleIn_OvershootsFullSizeBeforeSettling_AndScaleOut_SwellsPastItBeforeShrinking(bool overlay)
    {
        using var scene = Create();
        ContentBase view = overlay ? scene.Overlays.GetOverlayView(OverlayX)! : scene.Popup("A");
        var opening = new List<float>();
        var closing = new List<float>();

        if (overlay)
            scene.Overlays.Open(OverlayX);
        else
            scene.Popups.Open("A");
        // Samples the scale after each frame, because the overshoot lies between the two ends and
        // a check of the final value would miss it.
        for (var i = 0; i < 20; i++)
        {
            scene.Step();
            opening.Add(view.Transform.LocalScale.X);
        }

        if (overlay)
            scene.Overlays.Close();
        else
            scene.Popups.Close();
        for (var i = 0; i < 13; i++)
        {
            scene.Step();
            closing.Add(view.Transform.LocalScale.X);
        }

        // The back easings overshoot by about a twelfth of the way: above full size on the way in, and above the
        // start on the way out.
        Assert.InRange(opening.Max(), 1.03f, 1.1f);
        Assert.Equal(1f, opening[^1]);
        Assert.InRange(closing.Max(), 1.03f, 1.1f);
        // Compared to four decimals, unlike the scale-in, which must end on exactly 1.
        Assert.Equal(ViewAnimations.HiddenScale, closing[^1], 4);
    }

    /// <summary>
    /// The popup is fully open by frame 21, so closing on frame 30 starts from full size. Thirteen
    /// frames later is frame 43, and on frame 42 it must still be visible.
    /// </summary>
    [Fact]
    public void Popup_ScalesOutOver13FramesBeforeItHidesAndReportsClosed()
    {
        using var scene = Create();
        var popup = scene.Popup("A");
        scene.Popups.Open("A");
        scene.StepTo(30);

        scene.Popups.Close();
        scene.StepTo(42);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.DoesNotContain(scene.Events, e => e.Contains("Popup.Closed", StringComparison.Ordinal));
        scene.Step();

        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(ViewAnimations.HiddenScale, popup.Transform.LocalScale.X, 4);
        Assert.Contains("43:Popup.Closed(A)", scene.Events);
    }

    [Fact]
    public void ClosePopupNow_ReportsClosedAtOnce_AndTheInterruptedScaleInNeverReportsOpened()
    {
        using var scene = Create();
        var popup = scene.Popup("A");
        var opened = 0;
        popup.Opened += () => opened++;
        scene.Popups.Open("A");
        scene.Step(5);

        scene.Popups.CloseNow();
        var scaleAtClose = popup.Transform.LocalScale.X;

        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Null(scene.Popups.ActiveView);
        Assert.Contains($"{scene.Frame}:Popup.Closed(A)", scene.Events);
        // The scale-in had 15 frames left when it was cut off, so 40 steps would be enough for it
        // to finish if it were still running. The unchanged scale shows that it stopped.
        scene.Step(40);
        Assert.Equal(0, opened);
        Assert.Equal(scaleAtClose, popup.Transform.LocalScale.X);
    }

    /// <summary>
    /// Register opens the popup on the next frame, here frame 2, so the close on frame 7 interrupts
    /// the scale-in after five frames. The scale-out still takes its full 13 frames and ends on
    /// frame 20.
    /// </summary>
    [Fact]
    public void ClosingDuringTheScaleIn_NeverReportsOpened_AndTheNextOpeningReportsOnce()
    {
        using var scene = Create();
        var popup = scene.Popup("A");
        var opened = 0;
        scene.Popups.Register(new PopupParams("A") { OpenCallback = () => opened++ });
        scene.StepTo(7);

        scene.Popups.Close();
        scene.StepTo(40);

        Assert.Equal(0, opened);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.False(CloseButtonOf(popup).GameObject.ActiveSelf);
        // Incoming events are filtered out so that the list holds just the steps of this one
        // popup. AllPopupsClosed follows three frames after Closed.
        Assert.Equal(["2:Popup.Opening(A)", "2:Popup.ActiveViewChanged(A)", "7:Popup.Closing(A)", "20:Popup.Closed(A)", "23:Popup.AllPopupsClosed"], scene.EventsOf("Popup.").Where(e => !e.Contains("Incoming", StringComparison.Ordinal)));

        // Registered on frame 40, the popup opens on 41 and reports it 20 frames later, on 61.
        // That must be the only Opened entry of the whole test, so the interrupted opening left
        // none behind.
        scene.Popups.Register("A");
        scene.Step(30);
        Assert.Equal(["61:Popup.Opened(A)"], scene.EventsOf("Popup.Opened"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void CloseCallback_ReceivesTheSuccessFlagTheViewSet(bool viewSetsSuccess, bool expected)
    {
        using var scene = Create();
        var calls = new List<string>();
        var popup = scene.Popup("A");
        popup.Closed += success => calls.Add($"Closed({success})");
        scene.Popups.Register(new PopupParams("A") { CloseCallback = success => calls.Add($"close callback({success})") });
        scene.Step(25);
        // Set after the popup has opened, so the flag is read at closing time and not captured on
        // opening. The false case gives the same result as a view that never sets it.
        popup.Success = viewSetsSuccess;

        scene.Popups.CloseNow();

        // The view's own event comes first, then the opener's callback.
        Assert.Equal([$"Closed({expected})", $"close callback({expected})"], calls);
    }

    [Fact]
    public void Panel_OpenedThroughTheDefaultOpen_NeverRaisesOpened()
    {
        using var scene = Create();
        var opened = 0;
        var opening = 0;
        var panel = scene.Panels.GetPanelView(SilentPanel)!;
        panel.Opened += () => opened++;
        panel.Opening += () => opening++;

        // The callback and the view's event raise the same counter, so a zero rules out both. The
        // counter for Opening shows that the panel did go through its opening.
        scene.Panels.Open(new PanelParams(SilentPanel) { OpenCallback = () => opened++ });
        scene.Step(30);

        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(1, opening);
        Assert.Equal(0, opened);
        Assert.DoesNotContain(scene.Events, e => e.Contains("Panel.Opened", StringComparison.Ordinal));
    }

    /// <summary>
    /// No frame is stepped anywhere in this test, so each entry in the list must have been added
    /// before Open or Close returned.
    /// </summary>
    [Fact]
    public void Overlay_WithoutAnimation_OpensAndClosesInsideTheCall()
    {
        using var scene = Create();
        var calls = new List<string>();
        var overlay = scene.Overlays.GetOverlayView(OverlayX)!;
        overlay.Opened += () => calls.Add("opened");
        overlay.Closed += _ => calls.Add("closed");

        scene.Overlays.Open(new OverlayParams(OverlayX, animationEnabled: false) { OpenCallback = () => calls.Add("open callback") });
        Assert.Equal(["opened", "open callback"], calls);
        Assert.Equal(1f, overlay.Transform.LocalScale.X);

        scene.Overlays.Close();
        Assert.Equal(["opened", "open callback", "closed"], calls);
        Assert.False(overlay.GameObject.ActiveSelf);
        Assert.Null(scene.Overlays.ActiveView);
    }

    [Fact]
    public void Overlay_WithAnimation_OpensAfterTheScaleInAndClosesAfterTheScaleOut()
    {
        using var scene = Create();
        var overlay = scene.Overlays.GetOverlayView(OverlayX)!;

        scene.Overlays.Open(OverlayX);
        Assert.Equal(ViewAnimations.HiddenScale, overlay.Transform.LocalScale.X);
        scene.StepTo(30);
        scene.Overlays.Close();
        scene.StepTo(45);

        // Compares the full list of overlay events, so a duplicate or an extra one up to frame 45
        // also fails. The scale-in runs from frame 1 to 21 and the scale-out from 30 to 43.
        Assert.Equal(["1:Overlay.Opening(X)", "1:Overlay.ActiveViewChanged(X)", "21:Overlay.Opened(X)", "30:Overlay.Closing(X)", "43:Overlay.Closed(X)"], scene.EventsOf("Overlay"));
        Assert.False(overlay.GameObject.ActiveSelf);
    }
}
