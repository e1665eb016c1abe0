/*
 * Exercises the line of waiting popups: in what order they open, what holds them back and what
 * passes them by. Register puts a popup in the line, at the back for Queue or at the front for
 * Stack, and a runner opens the next one at the end of a later frame. The runner waits while a
 * popup is open, while ShouldOpenPopup is false, while the panel doesn't admit the popup, or while
 * the panel's entrance animations run. Open skips the line. Scenes start on frame 1, and expected
 * events carry their frame number.
 */
using Engine.UI;
using Zel.Navigation.Managers;
using Zel.Navigation.Tests.Support;
using Zel.Navigation.Views;
using static Zel.Navigation.Tests.Support.NavigationScene;

namespace Zel.Navigation.Tests.Managers;

public class PopupManagerTests
{
    [Fact]
    public void TwoQueuedPopups_OpenOnePhysicsStepAndOneFrameAfterEachClose_ThenAllPopupsClosed()
    {
        using var scene = Create();
        scene.Popups.Register("A", NavigationType.Queue);
        scene.Popups.Register("B", NavigationType.Queue);

        // A: runner's first step on frame 2, opened at its end; scale-in done on frame 22.
        scene.StepTo(30);
        scene.Popups.Close();
        // A scales out by frame 43; 0.02 s of real time later (frame 45) the runner restarts; B opens at the end of frame 46.
        scene.StepTo(70);
        scene.Popups.Close();
        scene.StepTo(100);

        // Both popups follow the same rhythm: 20 frames to scale in, 13 to scale out, then three
        // until the runner acts again. After A that action opens B on frame 46 (43 + 3); after B
        // nothing waits, so AllPopupsClosed comes on frame 86 (83 + 3).
        Assert.Equal(
        [
            "1:Popup.Incoming", "1:Popup.Incoming",
            "2:Popup.Opening(A)", "2:Popup.ActiveViewChanged(A)", "22:Popup.Opened(A)",
            "30:Popup.Closing(A)", "43:Popup.Closed(A)",
            "46:Popup.Opening(B)", "46:Popup.ActiveViewChanged(B)", "66:Popup.Opened(B)",
            "70:Popup.Closing(B)", "83:Popup.Closed(B)",
            "86:Popup.AllPopupsClosed",
        ], scene.EventsOf("Popup"));
    }

    /// <summary>
    /// B is registered before C, so plain queueing would give B, C. C's Stack type puts it at the
    /// front, yet it doesn't interrupt A, which has to close first.
    /// </summary>
    [Fact]
    public void StackRegistration_WhileAPopupIsOpen_JumpsAheadOfTheWaitingOnes()
    {
        using var scene = Create();
        scene.Popups.Register("A", NavigationType.Queue);
        scene.Step(5);
        scene.Popups.Register("B", NavigationType.Queue);
        scene.Popups.Register("C", NavigationType.Stack);
        scene.Popups.CloseNow();

        Assert.Equal(["C", "B"], OpeningOrderAfterClosingEach(scene, 2));
    }

    /// <summary>
    /// While opening is switched off, each Queue registration is turned into Stack and goes to the
    /// front. B therefore lands ahead of A, and the popups open in reverse order of registration.
    /// </summary>
    [Fact]
    public void QueueRegistration_WhileNothingMayOpen_GoesToTheFrontAsStack()
    {
        using var scene = Create();
        scene.Popups.ShouldOpenPopup = false;
        var first = new PopupParams("A", NavigationType.Queue);
        var second = new PopupParams("B", NavigationType.Queue);
        scene.Popups.Register(first);
        scene.Popups.Register(second);

        // The change is written into the caller's own parameter objects, so reusing them later
        // carries the Stack type along.
        Assert.Equal((NavigationType.Stack, NavigationType.Stack), (first.NavigationType, second.NavigationType));
        scene.Popups.ShouldOpenPopup = true;
        Assert.Equal(["B", "A"], OpeningOrderAfterClosingEach(scene, 2));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShouldOpenPopupFalse_HoldsTheLineEvenForAForcedPopup_AndTheRunnerNoticesTheSwitchAtTheNextFrameEnd(bool forceShow)
    {
        using var scene = Create();
        scene.Popups.ShouldOpenPopup = false;
        scene.Popups.Register(new PopupParams("A", NavigationType.Queue, forceShow));
        scene.StepTo(50);
        Assert.Null(scene.Popups.ActiveView);
        Assert.True(scene.Popups.ExistsInQueue("A"));

        // The runner tests at the end of every frame and opens at the end of the frame after a positive test.
        scene.Popups.ShouldOpenPopup = true;
        // The switch is set after frame 50. The runner's test at the end of frame 51 is the first
        // to pass, so A opens at the end of frame 52.
        scene.StepTo(60);

        Assert.Equal(["52:Popup.Opening(A)"], scene.EventsOf("Popup.Opening"));
    }

    [Fact]
    public void PanelWithAdmissionList_ParksOtherPopupsUntilAPanelOpens_WhileForceShowPassesAtOnce()
    {
        // Despite its name, PanelBlackList holds the popups that a panel admits: with only "A"
        // listed for Shop, B has to wait. A panel without an entry admits all the popups used
        // here.
        using var scene = Create(s => s.Popups.PanelBlackList[Shop] = new PopupManager.ListContainer("A"));
        scene.Panels.Open(Shop);
        var blocked = new PopupParams("B", NavigationType.Queue);
        scene.Popups.Register(blocked);
        // Nothing else waits or is open: the panel alone sends the popup to the front of the line.
        Assert.Equal(NavigationType.Stack, blocked.NavigationType);
        scene.Step(30);
        Assert.Null(scene.Popups.ActiveView);

        // forceShow overrides the panel's list, though not ShouldOpenPopup, and it lets C pass B,
        // which keeps its place in the line.
        scene.Popups.Register(new PopupParams("C", forceShow: true));
        scene.Step(2);
        Assert.True(scene.Popups.CompareActiveContentType("C"));
        scene.Popups.CloseNow();
        // Closing the forced popup must not release B, because Shop is still the active panel.
        scene.Step(30);
        Assert.Null(scene.Popups.ActiveView);
        Assert.True(scene.Popups.ExistsInQueue("B"));

        // Home has no list, so its opening is what sets B free.
        scene.Panels.ChangePanel(Home);
        scene.Step(10);
        Assert.True(scene.Popups.CompareActiveContentType("B"));
    }

    [Fact]
    public void PopupWaitingForAPanelsEntranceAnimations_OpensOnTheNextPanelWhenThatPanelIsLeftFirst()
    {
        using var scene = Create();
        scene.Panels.Open(AnimatedPanelType);
        scene.Popups.Register("A");
        // A is held because the panel never reports that its animations have ended. Leaving that
        // panel must end the wait, or A would be stuck.
        scene.Step(5);

        scene.Panels.ChangePanel(Home);
        scene.StepTo(10);

        // Home opens on frame 8; the restarted runner looks on frame 9 and opens A at its end.
        Assert.Equal(["8:Panel.Opened(Home)"], scene.EventsOf("Panel.Opened(Home)"));
        Assert.Equal(["9:Popup.Opening(A)"], scene.EventsOf("Popup.Opening"));
    }

    [Fact]
    public void PopupWaitingForAPanelsEntranceAnimations_WaitsForTheNextPanelsOwn_NotForTheLeftPanelsLateReport()
    {
        using var scene = Create();
        var left = (AnimatedPanel)scene.Panels.GetPanelView(AnimatedPanelType)!;
        var next = (AnimatedPanel)scene.Panels.GetPanelView(SecondAnimatedPanelType)!;
        scene.Panels.Open(AnimatedPanelType);
        scene.Popups.Register("A");
        scene.Step(5);
        scene.Panels.ChangePanel(SecondAnimatedPanelType);
        scene.Step(5);

        // A report from the panel that has been left must not count for the one now shown. Five
        // frames would be ample for A to open if it did.
        left.FinishAnimations();
        scene.Step(5);
        Assert.Null(scene.Popups.ActiveView);

        next.FinishAnimations();
        scene.Step(2);
        Assert.True(scene.Popups.CompareActiveContentType("A"));
    }

    /// <summary>
    /// A Queue registration goes to the back only while the line is free to move. If B is open but
    /// not admitted on Shop, the line counts as blocked: A goes to the front, then C in front of
    /// it, giving C, A. If B is admitted, or Home without a list has taken over, the order stays A,
    /// C.
    /// </summary>
    [Theory]
    // popups admitted on the panel, whether the panel changes to one without a list first, the order A and C open in
    [InlineData(new[] { "A", "B", "C" }, false, new[] { "A", "C" })]
    [InlineData(new[] { "A", "C" }, false, new[] { "C", "A" })]
    [InlineData(new[] { "A", "C" }, true, new[] { "A", "C" })]
    public void OpenPopupNotAdmittedOnThePanel_BlocksTheLine_SoLaterQueueRegistrationsGoToTheFront(string[] admitted, bool changePanelFirst, string[] expectedOrder)
    {
        using var scene = Create(s => s.Popups.PanelBlackList[Shop] = new PopupManager.ListContainer(admitted));
        scene.Panels.Open(Shop);
        // Opened directly because Open ignores the admission list; a registered B would never show
        // on Shop in the second row.
        scene.Popups.Open("B");
        scene.Step(25);
        if (changePanelFirst)
        {
            scene.Panels.ChangePanel(Home);
            scene.Step(3);
        }

        scene.Popups.Register("A", NavigationType.Queue);
        scene.Popups.Register("C", NavigationType.Queue);
        scene.Popups.CloseNow();

        Assert.Equal(expectedOrder, OpeningOrderAfterClosingEach(scene, 2));
    }

    [Fact]
    public void AdmittedPopup_OpensOnAPanelWithAnAdmissionList()
    {
        using var scene = Create(s => s.Popups.PanelBlackList[Shop] = new PopupManager.ListContainer("A"));
        scene.Panels.Open(Shop);

        scene.Popups.Register("A");
        scene.Step(2);

        Assert.True(scene.Popups.CompareActiveContentType("A"));
    }

    [Theory]
    // whether the animations are skipped, whether the panel reports itself opened only when they end
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void PanelEntranceAnimations_HoldPopupsBackUntilTheyReportFinishedOrSkipped(bool skipped, bool opensAfterAnimations)
    {
        using var scene = Create();
        var panel = (AnimatedPanel)scene.Panels.GetPanelView(AnimatedPanelType)!;
        // Set before the panel opens, since it decides when the panel reports itself opened.
        // Popups must wait for the animations in either case, so an Opened event alone is not
        // enough to release them.
        panel.ReportsOpenedAfterAnimations = opensAfterAnimations;
        scene.Panels.Open(AnimatedPanelType);
        scene.Popups.Register("A");
        scene.Step(30);
        Assert.Null(scene.Popups.ActiveView);

        // A skip is taken at its word: the runner no longer asks the panel whether its animations have finished.
        if (skipped)
            panel.SkipAnimations();
        else
            panel.FinishAnimations();
        scene.Step(2);

        Assert.True(scene.Popups.CompareActiveContentType("A"));
    }

    [Fact]
    public void Restore_ReopensFirstWithTheLastParametersAndTheGivenArguments()
    {
        using var scene = Create();
        var closes = new List<bool>();
        var last = new PopupParams("A") { CloseCallback = closes.Add };
        scene.Popups.Register(last);
        scene.Step(25);
        scene.Popups.CloseNow();
        // Holds the line so that B and the restored A wait in it together. Only then does A
        // opening first prove that Restore puts it ahead.
        scene.Popups.ShouldOpenPopup = false;
        scene.Popups.Register("B");

        Assert.True(scene.Popups.Restore("A", "coins"));
        scene.Popups.ShouldOpenPopup = true;
        scene.Step(2);

        var popup = scene.Popup("A");
        Assert.True(scene.Popups.CompareActiveContentType("A"));
        // Restore reuses the same parameter object instead of building a new one, which is why the
        // callback set at the first registration also runs at the second close.
        Assert.Same(last, popup.Params);
        Assert.Same(last, scene.Popups.ActiveParams);
        Assert.Equal(["coins"], popup.RestoreArgs);
        Assert.Equal(scene.Popups.CurrentOrder, last.SortingOrder);
        scene.Popups.CloseNow();
        Assert.Equal([false, false], closes);
    }

    /// <summary>
    /// The incoming event is raised only for accepted registrations: A, then B twice, makes 3, with
    /// the second A discarded. The later attempt is discarded because A is open by then, although
    /// it no longer waits.
    /// </summary>
    [Fact]
    public void NoDuplicateList_DiscardsAWaitingOrOpenTypeTwice_OtherTypesMayWaitSeveralTimes()
    {
        using var scene = Create(s => s.Popups.NoDuplicateList = new PopupManager.ListContainer("A"));
        var incoming = 0;
        scene.Popups.IncomingPopupScreen += () => incoming++;

        scene.Popups.Register("A");
        scene.Popups.Register("A");
        scene.Popups.Register("B", NavigationType.Queue);
        scene.Popups.Register("B", NavigationType.Queue);
        Assert.Equal(3, incoming);
        scene.Step(2);
        Assert.True(scene.Popups.CompareActiveContentType("A"));
        scene.Popups.Register("A");

        Assert.Equal(3, incoming);
        Assert.False(scene.Popups.ExistsInQueue("A"));
        scene.Popups.CloseNow();
        Assert.Equal(["B", "B"], OpeningOrderAfterClosingEach(scene, 2));
    }

    [Fact]
    public void OpenedPopups_AreGivenADrawingOrderFiveAboveTheirCanvas()
    {
        // The canvas sits on the manager's parent with order 10, so the popup gets 10 + 5 = 15.
        // The value is written back into the parameters as well.
        using var scene = Create(s => s.Popups.Transform.Parent!.GameObject.AddComponent<Canvas>().SortOrder = 10);
        var parameters = new PopupParams("A");

        scene.Popups.Register(parameters);
        scene.Step(2);

        Assert.Equal(15, scene.Popups.CurrentOrder);
        Assert.Equal(15, parameters.SortingOrder);
    }

    [Fact]
    public void ExistsInQueue_IsTrueWhileWaitingAndFalseOnceTaken()
    {
        using var scene = Create();
        scene.Popups.Register("A");
        Assert.True(scene.Popups.ExistsInQueue("A"));
        Assert.False(scene.Popups.ExistsInQueue("B"));

        scene.Step(2);

        Assert.True(scene.Popups.CompareActiveContentType("A"));
        Assert.False(scene.Popups.ExistsInQueue("A"));
    }

    [Fact]
    public void DirectOpen_BypassesTheLine_AndEmptyQueueDropsTheWaitingOnes()
    {
        using var scene = Create();
        // With the switch off A and B stay in the line, so C opening proves that Open doesn't
        // consult it, and EmptyQueue has something to drop.
        scene.Popups.ShouldOpenPopup = false;
        scene.Popups.Register("A");
        scene.Popups.Register("B");

        scene.Popups.Open("C");
        Assert.True(scene.Popups.CompareActiveContentType("C"));
        scene.Popups.EmptyQueue();

        Assert.True(scene.Popups.IsQueueStackEmpty);
        Assert.False(scene.Popups.ExistsInQueue("A"));
    }

    /// <summary>
    /// An entry without a definition must not stop the runner: it is taken out, its opening fails,
    /// and A gets its turn within the four frames.
    /// </summary>
    [Fact]
    public void UndefinedPopupInTheLine_IsDroppedAndTheRestStillOpens()
    {
        using var scene = Create();
        scene.Popups.Register("Nowhere", NavigationType.Queue);
        scene.Popups.Register("A", NavigationType.Queue);

        scene.Step(4);

        Assert.True(scene.Popups.CompareActiveContentType("A"));
    }

    /// <summary>Lets each popup open, closes it, and returns the content types in the order they opened.</summary>
    private static List<string> OpeningOrderAfterClosingEach(NavigationScene scene, int count)
    {
        var order = new List<string>();
        for (var i = 0; i < count; i++)
        {
            // The limit of 200 frames turns a line that never moves into a failed test instead of
            // an endless loop.
            Assert.True(scene.Host.StepUntil(() => scene.Popups.ActivePopupView is not null, 200, FrameTime), "no popup opened");
            order.Add(scene.Popups.ActiveView!.ContentType!);
            // Closing is part of the loop because the next popup opens only once this one is gone.
            // CloseNow skips the closing animation, which has no bearing on the order.
            scene.Popups.CloseNow();
        }

        return order;
    }
}
