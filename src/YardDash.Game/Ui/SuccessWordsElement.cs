using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;

namespace YardDash.Game.Ui;

/// <summary>A praise word that pops in, stays a second and pops out. Nothing in the game shoots one yet.</summary>
public sealed class SuccessWordsElement : Behaviour
{
    public const float PopSeconds = 0.5f;
    public const float StaySeconds = 1f;

    private Tween _successWordTween;

    public TextLabel? SuccessWord { get; set; }

    /// <summary>The words to pick from; the scene may replace the defaults.</summary>
    public List<string> SuccessWords { get; } = ["Great", "Excellent", "Perfect", "Amazing", "VeryGood"];

    public void ShootRandomWord(Action? onStartAction, Action? onCompleteAction)
    {
        if (SuccessWord is not { } label || SuccessWords.Count == 0)
            return;
        label.Text = SuccessWords[World.Random.Range(0, SuccessWords.Count)];
        label.GameObject.SetActive(true);
        label.Transform.LocalScale = Vector3.Zero;
        _successWordTween.Kill();
        _successWordTween = label.Transform.TweenScale(1f, PopSeconds)
            .WithEase(Ease.OutBack)
            .WhenStarted(onStartAction)
            .WhenCompleted(() => _successWordTween = label.Transform.TweenScale(0f, PopSeconds)
                .WithDelay(StaySeconds)
                .WithEase(Ease.InBack)
                .WhenCompleted(() =>
                {
                    onCompleteAction?.Invoke();
                    label.GameObject.SetActive(false);
                }));
    }

    protected override void Start() => SuccessWord?.GameObject.SetActive(false);
}
