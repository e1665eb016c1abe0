using System.Numerics;
using Engine.Tweens;
using Engine.UI;
using YardDash.Game.Input;

namespace YardDash.Game.Ui.Tutorials;

/// <summary>A hand that swings left and right until a drag begins on the touch catcher.</summary>
public sealed class DragTutorial : TutorialBase
{
    public const float SwingAmount = 120f;
    public const float SwingSeconds = 0.5f;

    private float _swing;
    private float _swingSeconds;

    /// <summary>Swings the hand on real time: to +120 and back, to −120 and back, and so on.</summary>
    public override void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        base.Animate(onComplete, text, 1f);
        _swing = SwingAmount;
        _swingSeconds = 1f / speedMultiplier * SwingSeconds;
        if (InputController.Exists)
        {
            // A tutorial stopped from code is still subscribed; it listens once however often it is shown.
            InputController.DragBegin -= OnDragBegin;
            InputController.DragBegin += OnDragBegin;
        }
        Swing();
    }

    private void Swing()
    {
        HandImage?.TweenAnchoredPositionX(_swing, _swingSeconds)
            .WithEase(Ease.Linear)
            .WithUnscaledTime()
            .WithLoops(2, LoopMode.Yoyo)
            .WhenCompleted(OnSwingEnded);
    }

    private void OnSwingEnded()
    {
        // The finish completes the hand's tweens; a finished tutorial does not start another swing.
        if (IsClicked)
            return;
        _swing = -_swing;
        Swing();
    }

    private void OnDragBegin(Vector3 pressPosition)
    {
        InputController.DragBegin -= OnDragBegin;
        OnFinish();
    }

    protected override void OnDestroy() => InputController.DragBegin -= OnDragBegin;
}
