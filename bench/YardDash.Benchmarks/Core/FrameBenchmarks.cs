/*
 * Measures what a world's frame costs when it holds many behaviours, with and without an Update
 * override. Setup builds one world per kind and an array of plain objects, all reused by every
 * invocation until Cleanup disposes the worlds. Each frame benchmark makes its own world current
 * and then steps it once.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;

namespace YardDash.Benchmarks.Core;

/// <summary>
/// One frame of a world holding 10,000 behaviours, against a plain loop making 10,000 empty virtual calls.
/// Idle behaviours override Update with an empty body (they are called every frame); silent ones override
/// nothing (the world never visits them).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameBenchmarks
{
    private const int Count = 10_000;
    private HeadlessHost _idleHost = null!;
    private HeadlessHost _silentHost = null!;
    private Callee[] _callees = null!;

    [GlobalSetup]
    public void Setup()
    {
        _idleHost = Build<IdleBehaviour>();
        _silentHost = Build<SilentBehaviour>();
        _callees = new Callee[Count];
        // Even indexes get the base class and odd ones the override, 5,000 each, so the call in
        // the loop meets two receiver types and stays a real virtual dispatch.
        for (var i = 0; i < Count; i++)
            _callees[i] = i % 2 == 0 ? new Callee() : new OtherCallee();
    }

    private static HeadlessHost Build<T>() where T : Behaviour, new()
    {
        var host = new HeadlessHost();
        for (var i = 0; i < Count; i++)
            new GameObject(host.World, "b" + i).AddComponent<T>();
        // One untimed step, so first-frame work for the new behaviours stays out of the
        // measurements.
        host.Step(0.01f);
        return host;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _idleHost.Dispose();
        _silentHost.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void PlainVirtualCalls()
    {
        var callees = _callees;
        for (var i = 0; i < callees.Length; i++)
            callees[i].Update();
    }

    [Benchmark]
    public void FrameWithIdleBehaviours()
    {
        // Two worlds are alive and Setup builds the silent one last, so this one is selected
        // before its step.
        _idleHost.World.MakeCurrent();
        _idleHost.Step(0.01f);
    }

    [Benchmark]
    public void FrameWithSilentBehaviours()
    {
        _silentHost.World.MakeCurrent();
        _silentHost.Step(0.01f);
    }

    public class Callee
    {
        public virtual void Update()
        {
        }
    }

    public sealed class OtherCallee : Callee
    {
        public override void Update()
        {
        }
    }

    public sealed class IdleBehaviour : Behaviour
    {
        protected override void Update()
        {
        }
    }

    public sealed class SilentBehaviour : Behaviour;
}
