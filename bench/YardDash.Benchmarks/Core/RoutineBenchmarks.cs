using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Zel.Foundation.Routines;

namespace YardDash.Benchmarks.Core;

/// <summary>
/// 10,000 keyed routines that each wait one frame, advanced by one frame of the world, against 10,000 raw
/// iterators of the same procedure advanced in a plain loop (each step's wait read, as a runner must).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RoutineBenchmarks
{
    private const int Count = 10_000;
    private HeadlessHost _host = null!;
    private HeadlessHost _engineHost = null!;
    private IEnumerator[] _raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < Count; i++)
            CoroutineController.StartCoroutine(EveryFrame(), "routine" + i);
        _host.Step(0.01f);
        _engineHost = new HeadlessHost();
        var owner = new Engine.Core.GameObject(_engineHost.World, "owner").AddComponent<Owner>();
        for (var i = 0; i < Count; i++)
            owner.StartRoutine(EveryFrame());
        _engineHost.Step(0.01f);
        _raw = new IEnumerator[Count];
        for (var i = 0; i < Count; i++)
            _raw[i] = EveryFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _engineHost.Dispose();
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
            yield return null;
    }

    /// <summary>Advances each iterator and reads the wait it hands over, as any runner must.</summary>
    [Benchmark(Baseline = true)]
    public int RawIterators()
    {
        var raw = _raw;
        var nextFrame = 0;
        for (var i = 0; i < raw.Length; i++)
        {
            var iterator = raw[i];
            if (iterator.MoveNext() && iterator.Current is null)
                nextFrame++;
        }

        return nextFrame;
    }

    /// <summary>The same iterators run directly by the engine's runner, without keys: the runner's own share.</summary>
    [Benchmark]
    public void EngineRoutinesOneFrame()
    {
        _engineHost.World.MakeCurrent();
        _engineHost.Step(0.01f);
    }

    [Benchmark]
    public void KeyedRoutinesOneFrame()
    {
        _host.World.MakeCurrent();
        _host.Step(0.01f);
    }

    public sealed class Owner : Engine.Core.Behaviour;
}
