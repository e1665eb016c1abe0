using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Tweens;

namespace YardDash.Benchmarks;

/// <summary>
/// One frame of 1,000 running tweens (endless yoyo loops, so the set never drains) against a plain loop that
/// eases the same 1,000 floats with the same curve and loop arithmetic. Costs are per tween-step; the allocation
/// column shows whether a frame allocates at all.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TweenBenchmarks
{
    public const int TweenCount = 1000;
    private const long FrameTicks = TimeSpan.TicksPerSecond / 60;

    private readonly float[] _values = new float[TweenCount];
    private readonly long[] _elapsed = new long[TweenCount];
    private readonly long[] _durations = new long[TweenCount];
    private readonly Slot[] _slots = new Slot[TweenCount];
    private HeadlessHost _host = null!;
    private TweenRunner _floatRunner = null!;
    private TweenRunner _transformRunner = null!;
    private TweenRunner _churnRunner = null!;
    private int _frame = 1000;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _floatRunner = TweenRunner.Of(_host.World);
        for (var i = 0; i < TweenCount; i++)
        {
            _durations[i] = TimeSpan.TicksPerSecond / 2 + i * 1000;
            _slots[i] = new Slot();
            _floatRunner.To(_slots[i], static s => s.Value, static (s, v) => s.Value = v, 1f, _durations[i] / (float)TimeSpan.TicksPerSecond)
                .WithLoops(-1, LoopMode.Yoyo);
        }

        // Separate worlds keep each measured set on its own runner.
        var transformHost = new HeadlessHost();
        _transformRunner = TweenRunner.Of(transformHost.World);
        for (var i = 0; i < TweenCount; i++)
            new GameObject(transformHost.World).Transform.TweenLocalPosition(new Vector3(i, 1f, 0f), 0.5f).WithLoops(-1, LoopMode.Yoyo);

        _churnRunner = TweenRunner.Of(new HeadlessHost().World);
        ChurnTweens();
        for (var i = 0; i < 120; i++)
        {
            EaseFloats();
            StepFloatTweens();
            StepTransformTweens();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = TweenCount)]
    public void EaseFloats()
    {
        for (var i = 0; i < TweenCount; i++)
        {
            var elapsed = _elapsed[i] += FrameTicks;
            var duration = _durations[i];
            var loop = elapsed / duration;
            var u = (elapsed - loop * duration) / (double)duration;
            var progress = (float)((loop & 1) == 1 ? 1.0 - u : u);
            _values[i] = Easing.Evaluate(Easing.Default, progress);
        }
    }

    [Benchmark(OperationsPerInvoke = TweenCount)]
    public void StepFloatTweens() => _floatRunner.Advance(FrameTicks, FrameTicks, ++_frame);

    [Benchmark(OperationsPerInvoke = TweenCount)]
    public void StepTransformTweens() => _transformRunner.Advance(FrameTicks, FrameTicks, ++_frame);

    /// <summary>Makes 1,000 tweens and completes them: with pooling this allocates nothing once warm.</summary>
    [Benchmark(OperationsPerInvoke = TweenCount)]
    public void ChurnTweens()
    {
        for (var i = 0; i < TweenCount; i++)
            _churnRunner.To(_slots[i], static s => s.Value, static (s, v) => s.Value = v, 2f, 0.25f).WithEase(Ease.OutBack);
        _churnRunner.KillAll(complete: true);
    }

    private sealed class Slot
    {
        public float Value;
    }
}
