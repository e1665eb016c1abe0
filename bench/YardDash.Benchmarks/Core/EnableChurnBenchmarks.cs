using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Particles;
using Engine.Rendering;

namespace YardDash.Benchmarks.Core;

/// <summary>
/// A frame in which every tenth of 2,000 started components is disabled and enabled again, as a game that hides
/// and shows things does, against the same frame for behaviours that no engine list holds, so the ratio is what
/// the lists add. Each set lives in its own world; costs are per component toggled off and on.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class EnableChurnBenchmarks
{
    private const int Count = 2_000;
    private const int Every = 10;
    private const int Toggled = Count / Every;

    private ChurnWorld _silent = null!;
    private ChurnWorld _updating = null!;
    private ChurnWorld _renderers = null!;
    private ChurnWorld _effects = null!;

    [GlobalSetup]
    public void Setup()
    {
        _silent = ChurnWorld.Build<SilentBehaviour>();
        _updating = ChurnWorld.Build<UpdatingBehaviour>();
        _renderers = ChurnWorld.Build<MeshRenderer>();
        _effects = ChurnWorld.Build<ParticleEffect>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _silent.Host.Dispose();
        _updating.Host.Dispose();
        _renderers.Host.Dispose();
        _effects.Host.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Toggled)]
    public int ToggleSilentBehaviours() => _silent.ToggleAndStep() + _silent.Host.World.UpdatingBehaviourCount;

    [Benchmark(OperationsPerInvoke = Toggled)]
    public int ToggleUpdatingBehaviours() => _updating.ToggleAndStep() + _updating.Host.World.UpdatingBehaviourCount;

    [Benchmark(OperationsPerInvoke = Toggled)]
    public int ToggleMeshRenderers() => _renderers.ToggleAndStep() + RenderRegistry.For(_renderers.Host.World).Renderers.Length;

    [Benchmark(OperationsPerInvoke = Toggled)]
    public int ToggleParticleEffects() => _effects.ToggleAndStep() + ParticleSimulation.Of(_effects.Host.World).EffectCount;

    public sealed class SilentBehaviour : Behaviour;

    public sealed class UpdatingBehaviour : Behaviour
    {
        protected override void Update()
        {
        }
    }

    private sealed class ChurnWorld(HeadlessHost host, Behaviour[] behaviours)
    {
        public HeadlessHost Host { get; } = host;

        public static ChurnWorld Build<T>() where T : Behaviour, new()
        {
            var host = new HeadlessHost();
            var built = new Behaviour[Count];
            for (var i = 0; i < Count; i++)
                built[i] = new GameObject(host.World, typeof(T).Name + i).AddComponent<T>();

            host.Step(0.01f);
            return new ChurnWorld(host, built);
        }

        public int ToggleAndStep()
        {
            Host.World.MakeCurrent();
            for (var i = 0; i < behaviours.Length; i += Every)
                behaviours[i].Enabled = false;
            for (var i = 0; i < behaviours.Length; i += Every)
                behaviours[i].Enabled = true;
            Host.Step(0.01f);
            return behaviours.Length;
        }
    }
}
