/*
 * Maps a position in a loop to an eased value between From and To, which subclasses read and
 * write.
 */
namespace Engine.Tweens;

/// <summary>A value tween whose interpolation is fixed by <typeparamref name="TMath"/> at compile time.</summary>
internal abstract class InterpolatedTween<T, TMath> : ValueTween<T>
    where TMath : struct, ITweenMath<T>
{
    protected abstract T Read();

    protected abstract void Write(T value);

    protected override void Begin() => From = HasFrom ? From : TMath.PrepareStart(Read(), To);

    protected override void Render(long positionInLoop, long loop, bool backwards)
    {
        // A zero duration counts as finished, avoiding division by zero; played backwards, it
        // gives progress 0.
        var u = DurationTicks <= 0 ? 1.0 : positionInLoop / (double)DurationTicks;
        var progress = (float)(backwards ? 1.0 - u : u);
        var value = TMath.Lerp(From, To, Easing.Evaluate(Ease, progress));
        Write(Snapping ? TMath.Snap(value) : value);
    }
}
