/*
 * Covers opening, changing and closing panels, plus behaviour shared with the other managers, such
 * as CloseAndDo and the lookup of definitions. The scene starts on frame 1 and records events as
 * "frame:event(type)", so the tests can check both order and timing. A change closes the active
 * panel inside the call and opens the next one after 0.02 s of real time; with nothing active it
 * opens at once.
 */
using Engine.Core;
using Zel.Navigation.Managers;
using Zel.Navigation.Views;
using static Zel.Navigation.Tests.Support.NavigationScene;

namespace Zel.Navigation.Tests.Managers;

public class PanelManagerTests
{
    /// <summary>
    /// The frame count is the first whole number of frames that reaches 0.02 s: two frames of 0.01
    /// s, or one of 1/30 s. The row with time scale 0 shows that the wait also runs while game time
    /// stands still.
    /// </summary>
    [Theory]
    // frame time, time scale, frames from the close to the opening of the new panel (0.02 s of real time)
    [InlineData(FrameTime, 1f, 2)]
    [InlineData(0.01f, 1f, 2)]
    [InlineData(1f / 30f, 1f, 1)]
    [InlineData(FrameTime, 0f, 2)]
    public void ChangePanel_ClosesTheOldPanelAtOnceAndOpensTheNewOnePhysicsStepIntervalLater(float frameTime, float timeScale, int framesLater)
    {
        using var scene = Create();
        scene.World.Time.TimeScale = timeScale;
        scene.Panels.Open(Shop);
        scene.ClearEvents();

        scene.Panels.ChangePanel(Home);
        var closedAt = scene.Frame;
        Assert.Equal([$"{closedAt}:Panel.Closing(Shop)", $"{closedAt}:Panel.Closed(Shop)"], scene.Events);
        Assert.Null(scene.Panels.ActiveView);
        // Stops one frame short of the expected opening to prove that the panel doesn't come
        // early. When framesLater is 1 this steps no frames at all.
        scene.Host.Step(framesLater - 1, frameTime);
        Assert.Null(scene.Panels.ActiveView);
        scene.Host.Step(frameTime);

        var openedAt = closedAt + framesLater;
        Assert.Equal(
        [
            $"{closedAt}:Panel.Closing(Shop)", $"{closedAt}:Panel.Closed(Shop)",
            $"{openedAt}:Panel.Opening(Home)", $"{openedAt}:Panel.ActiveViewChanged(Home)", $"{openedAt}:Panel.Opened(Home)",
        ], scene.Events);
        Assert.Same(scene.Panels.GetPanelView(Shop), scene.Panels.PreviousPanelView);
    }

    [Fact]
    public void ChangePanel_FromTheNewPanelsOpenedEvent_OpensTheRedirectTarget()
    {
        using var scene = Create();
        scene.Panels.Open(Shop);
        // Subscribed after Shop has opened, so the handler first sees Home. Home opens on frame 3,
        // its handler closes it in that same frame, and the main menu follows two frames later, on
        // frame 5.
        scene.Panels.Opened += contentType =>
        {
            if (contentType == Home)
                scene.Panels.ChangePanel(MainMenu);
        };

        scene.Panels.ChangePanel(Home);
        scene.Step(4);

        Assert.True(scene.Panels.CompareActiveContentType(MainMenu));
        Assert.Equal(["1:Panel.Opened(Shop)", "3:Panel.Opened(Home)", $"5:Panel.Opened({MainMenu})"], scene.EventsOf("Panel.Opened"));
    }

    [Fact]
    public void ChangePanel_WithoutAnActivePanel_OpensInsideTheCall()
    {
        using var scene = Create();

        scene.Panels.ChangePanel(Home);

        Assert.True(scene.Panels.CompareActiveContentType(Home));
        Assert.Equal(["1:Panel.Opening(Home)", "1:Panel.ActiveViewChanged(Home)", "1:Panel.Opened(Home)"], scene.Events);
    }

    [Fact]
    public void ChangePanel_ToTheActiveContentType_DoesNothing()
    {
        using var scene = Create();
        scene.Panels.Open(Home);
        scene.ClearEvents();

        // Passes new parameters rather than the ones in use, since the comparison goes by content
        // type.
        scene.Panels.ChangePanel(new PanelParams(Home));
        scene.Step(5);

        Assert.Empty(scene.Events);
        Assert.True(scene.Panels.GetPanelView(Home)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void SecondCloseAndDo_BeforeTheViewHasClosed_ReplacesThePendingAction()
    {
        using var scene = Create();
        var runs = new List<string>();
        var closeCallbacks = 0;
        scene.Overlays.Open(new OverlayParams(OverlayX) { CloseCallback = _ => closeCallbacks++ });
        scene.Step(25);

        // The overlay is still animating out when the second call arrives five frames later. That
        // call swaps the pending action but doesn't start a second close, so the Closed event and
        // the close callback each occur once.
        scene.Overlays.CloseAndDo(() => runs.Add("first"));
        scene.Step(5);
        scene.Overlays.CloseAndDo(() => runs.Add("second"));
        scene.Step(40);

        Assert.Equal(["second"], runs);
        Assert.Single(scene.EventsOf("Overlay.Closed"));
        Assert.Equal(1, closeCallbacks);
        Assert.Null(scene.Overlays.ActiveView);
    }

    [Fact]
    public void CloseAndDo_WithoutAnActiveView_RunsTheActionAtOnce()
    {
        using var scene = Create();
        var runs = 0;

        scene.Overlays.CloseAndDo(() => runs++);

        Assert.Equal(1, runs);
    }

    [Fact]
    public void GetDefinition_FindsTheViewDefinedForExactlyThatClass()
    {
        using var scene = Create();

        Assert.Same(scene.Panels.GetPanelView(AnimatedPanelType), scene.Panels.GetDefinition<Support.AnimatedPanel>());
        // Asking for PanelView must yield the panel built from that very class, not one whose
        // class derives from it.
        Assert.Same(scene.Panels.GetPanelView(SilentPanel), scene.Panels.GetDefinition<PanelView>());
        // Three panels share the reporting class; the first definition answers for it.
        Assert.Same(scene.Panels.GetPanelView(MainMenu), scene.Panels.GetDefinition<Support.ReportingPanel>());
    }

    [Fact]
    public void RegisteredViews_AreBuiltHiddenUnderTheirManager()
    {
        using var scene = Create();

        foreach (var (_, view) in scene.Popups.Definitions)
        {
            Assert.False(view.GameObject.ActiveSelf);
            Assert.Same(scene.Popups.Transform, view.Transform.Parent);
        }
    }

    [Fact]
    public void NavPanel_AfterTheManagerWasDestroyed_FindsTheNewOne()
    {
        using var scene = Create();
        // Reading Nav.Panel before the destruction matters: the later read must then replace a
        // manager that Nav has already returned.
        Assert.Same(scene.Panels, Nav.Panel);

        EngineObject.Destroy(scene.Panels.GameObject);
        // The step lets the destruction take effect before the replacement is created.
        scene.Step();
        var replacement = new GameObject(scene.World, "New panels").AddComponent<PanelManager>();

        Assert.Same(replacement, Nav.Panel);
    }
}
