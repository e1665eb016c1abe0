using System.Numerics;
using Engine.Tweens;
using YardDash.Game.Input;

namespace YardDash.Game.Ui.Tutorials;

/// <summary>A pulsing hand that waits for the first press on the touch catcher.</summary>
public sealed class TapTutorial : TutorialBase
{
    public const float PulseScale = 0.6f;
    public const float PulseSeconds = 0.4f;

    /// <summary>The hand's rest scale.</summary>
    public Vector3 InitialScale { get; set; } = Vector3.One;

    /// <summary>Pulses the hand on real time, <paramref name="speedMultiplier"/> times as fast; the base keeps a multiplier of 1.</summary>
    public override void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        base.Animate(onComplete, text, 1f);
        if (HandImage is not null)
            HandImage.LocalScale = InitialScale;
        if (InputController.Exists)
        {
            // A tutorial stopped from code is still subscribed; it listens once however often it is shown.
            InputController.PointerDown -= OnPointerDown;
            InputController.PointerDown += OnPointerDown;
        }
        if (HandImage is null)
            return;
        HandImage.TweenScale(HandImage.LocalScale * PulseScale, 1f / speedMultiplier * PulseSeconds)
            .WithEase(Ease.InExpo)
            .WithLoops(-1, LoopMode.Yoyo)
            .WithUnscaledTime();
    }

    private void OnPointerDown(Vector2 position)
    {
        InputController.PointerDown -= OnPointerDown;
        OnFinish();
        if (HandImage is not null)
            HandImage.LocalScale = InitialScale;
    }

    protected override void OnDestroy() => InputController.PointerDown -= OnPointerDown;
}
