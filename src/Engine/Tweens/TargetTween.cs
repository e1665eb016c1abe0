/*
 * Animates a property by passing the stored target to its accessors, so the delegates need not
 * capture it; Init must run before the first read or write.
 */
namespace Engine.Tweens;

/// <summary>A value tween that reads and writes a property of a target object through static accessors.</summary>
internal sealed class TargetTween<TTarget, T, TMath> : InterpolatedTween<T, TMath>
    where TTarget : class
    where TMath : struct, ITweenMath<T>
{
    private TTarget? _target;
    private Func<TTarget, T>? _getter;
    private Action<TTarget, T>? _setter;

    internal void Init(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T to)
    {
        _target = target;
        _getter = getter;
        _setter = setter;
        // The untyped Target lets SequenceTween notice that an engine object is no longer live.
        Target = target;
        To = to;
    }

    protected override T Read() => _getter!(_target!);

    protected override void Write(T value) => _setter!(_target!, value);

    internal override void Reset()
    {
        base.Reset();
        // Drops the references so a reset tween does not keep its target alive.
        _target = null;
        _getter = null;
        _setter = null;
    }
}
