/*
 * Plays the tap and drag tutorials through the TutorialController and checks when they complete,
 * what is logged for a refused call and what the label shows. Play takes a kind, a completion
 * callback, a text and a speed; one tutorial runs at a time, and both a player's touch and
 * StopActiveTutorial lead to completion on the following frame. The callbacks write to
 * _completions, and the log lines are read from the touch scene.
 */
using Engine.Logging;
using YardDash.Game.Model;
using YardDash.Game.Tests.Support;
using YardDash.Game.Ui.Tutorials;

namespace YardDash.Game.Tests.Ui.Tutorials;

public sealed class TutorialControllerTests : IDisposable
{
    private readonly TutorialScene _scene = new();
    private readonly List<string> _completions = [];

    public void Dispose() => _scene.Dispose();

    private TouchScene Touch => _scene.Touch;

    [Fact]
    public void TheFirstTap_CompletesTheTapTutorialOnTheNextFrame_Once()
    {
        // The frame number is recorded inside the callback, so the test can pin the exact frame of
        // the completion.
        _scene.Controller.Play(TutorialType.Tap, () => _completions.Add($"tap@{_scene.Frame}"), "Tap to Start", 1f);
        Assert.True(_scene.Tap.GameObject.ActiveSelf);
        Assert.Equal("Tap to Start", _scene.Tap.Text!.Text);
        Touch.Step(5);

        Touch.Press(600f, 300f);
        var tapFrame = _scene.Frame;
        // The press is registered at once, but the tutorial stays active and the callback waits: a
        // press seen in frame n completes in frame n + 1.
        Assert.True(_scene.Tap.IsClicked);
        Assert.Empty(_completions);
        Assert.Same(_scene.Tap, _scene.Controller.ActiveTutorial);

        Touch.Step();
        Assert.Equal([$"tap@{tapFrame + 1}"], _completions);
        Assert.False(_scene.Tap.GameObject.ActiveSelf);
        Assert.Null(_scene.Controller.ActiveTutorial);

        // A second press after the end must not run the callback again.
        Touch.Release();
        Touch.Press(600f, 300f);
        Touch.Step(3);
        Assert.Single(_completions);
    }

    [Fact]
    public void PlayWhileATutorialRuns_LogsTheError_AndTheRunningOneCarriesOn()
    {
        _scene.Controller.Play(TutorialType.Tap, () => _completions.Add("tap"), "Tap to Start", 1f);
        _scene.Controller.Play(TutorialType.Drag, () => _completions.Add("drag"), "Drag", 1f);

        Assert.Equal(["Error: There is a tutorial which is currently running!"], Touch.LogLines);
        Assert.False(_scene.Drag.GameObject.ActiveSelf);
        Assert.Same(_scene.Tap, _scene.Controller.ActiveTutorial);

        // A press with a move would satisfy the drag tutorial too, so finding only "tap" shows
        // that the refused one was not started or queued.
        Touch.Press(600f, 300f);
        Touch.MoveTo(700f, 300f);
        Touch.Step(3);
        Assert.Equal(["tap"], _completions);
    }

    [Fact]
    public void PlayOfAKindWithoutATutorial_LogsTheErrorWithItsLiteralText()
    {
        // With its entry gone, the lookup for Drag finds nothing. ActiveTutorial must stay null,
        // or the failed call would block the next Play.
        _scene.Controller.TutorialDictionary.Remove(TutorialType.Drag);

        _scene.Controller.Play(TutorialType.Drag, () => _completions.Add("drag"), "", 1f);

        Assert.Equal(["Error: There is not a tutorial with type: type"], Touch.LogLines);
        Assert.Null(_scene.Controller.ActiveTutorial);
    }

    [Fact]
    public void StopActiveTutorial_WithNoneRunning_OnlyWarns_AndWithOneRunning_CompletesItOnTheNextFrame()
    {
        _scene.Controller.StopActiveTutorial();
        Assert.Equal(["Warning: There is not an active tutorial!"], Touch.LogLines);

        _scene.Controller.Play(TutorialType.Drag, () => _completions.Add("drag"), "", 1f);
        _scene.Controller.StopActiveTutorial();
        // Stopping does not run the callback itself; that happens in the next step.
        Assert.Empty(_completions);
        Touch.Step();

        Assert.Equal(["drag"], _completions);
        // Still the one warning from the first call: stopping a running tutorial logs nothing.
        Assert.Single(Touch.LogLines);
    }

    [Fact]
    public void TheCompletion_MayStartTheNextTutorial()
    {
        _scene.Controller.Play(TutorialType.Tap, () =>
        {
            _completions.Add("tap");
            // This works only if the controller has let go of the finished tutorial before it runs
            // the callback; otherwise this Play would be refused with the error checked for at the
            // end.
            _scene.Controller.Play(TutorialType.Drag, () => _completions.Add("drag"), "Now drag", 1f);
        }, "Tap to Start", 1f);

        Touch.Press(600f, 300f);
        Touch.Step();
        Assert.True(_scene.Drag.GameObject.ActiveSelf);
        Assert.Equal("Now drag", _scene.Drag.Text!.Text);

        // The finger is still down from the first press, so moving it is enough to complete the
        // drag.
        Touch.MoveTo(650f, 300f);
        Touch.Step(2);
        Assert.Equal(["tap", "drag"], _completions);
        Assert.DoesNotContain(Touch.Sink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void AnEmptyText_KeepsTheLabelsPreviousText()
    {
        _scene.Controller.Play(TutorialType.Tap, null, "Tap to Start", 1f);
        // The first tutorial has to be stopped and stepped to its end, or the second Play would be
        // refused and the text check would prove nothing.
        _scene.Controller.StopActiveTutorial();
        Touch.Step();

        _scene.Controller.Play(TutorialType.Tap, null, "", 1f);

        Assert.Equal("Tap to Start", _scene.Tap.Text!.Text);
    }
}
