using System.Numerics;
using Engine.Core;
using Engine.Tweens;

namespace YardDash.Composition.Scene;

/// <summary>Scales its object in with a small overshoot whenever it is shown, on real time so a pause still animates.</summary>
public sealed class PopIn : Behaviour
{
    public const float StartScale = 0.82f;
    public const float Seconds = 0.32f;

    protected override void OnEnable()
    {
        Transform.KillTweens();
        Transform.LocalScale = new Vector3(StartScale);
        Transform.TweenScale(1f, Seconds).WithEase(Ease.OutBack).WithUnscaledTime();
    }
}
