namespace Engine.Tweens;

/// <summary>A tween of one value of type <typeparamref name="T"/> from a start to an end value.</summary>
internal abstract class ValueTween<T> : TweenCore
{
    internal T From = default!;
    internal T To = default!;
    internal bool HasFrom;

    internal override void Reset()
    {
        base.Reset();
        From = default!;
        To = default!;
        HasFrom = false;
    }
}
