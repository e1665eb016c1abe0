namespace Engine.Tweens;

/// <summary>A value tween over a getter and a setter; it has a target only when one is linked to it.</summary>
internal sealed class ClosureTween<T, TMath> : InterpolatedTween<T, TMath>
    where TMath : struct, ITweenMath<T>
{
    private Func<T>? _getter;
    private Action<T>? _setter;

    internal void Init(Func<T> getter, Action<T> setter, T to)
    {
        _getter = getter;
        _setter = setter;
        To = to;
    }

    protected override T Read() => _getter!();

    protected override void Write(T value) => _setter!(value);

    internal override void Reset()
    {
        base.Reset();
        _getter = null;
        _setter = null;
    }
}
