/*
 * Eight looping effects are built in a seeded headless world, and one 1/60 second step of them is
 * timed against a hand-written loop over three parallel arrays. The two sides share only the sizes
 * and the step length. Their state carries over from one call to the next, so Setup has to run
 * first, and it also steps both sides before any timing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Particles;

namespace YardDash.Benchmarks;

/// <summary>
/// One simulation step of 8 looping effects holding about 1,000 live particles (with size and colour over life,
/// gravity and a child effect each), against a plain loop that ages and moves the same number of structs.
/// Costs are per particle; the allocation column shows whether a step allocates.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ParticleBenchmarks
{
    private const int Effects = 8;
    private const int PerEffect = 125;
    /// <summary>
    /// 8 × 125 = 1000. It sizes the arrays and divides both timings, so the results stay per
    /// particle when either factor changes.
    /// </summary>
    private const int Particles = Effects * PerEffect;
    private const float Step = 1f / 60f;

    private readonly Vector3[] _positions = new Vector3[Particles];
    private readonly Vector3[] _velocities = new Vector3[Particles];
    private readonly float[] _ages = new float[Particles];
    private readonly ParticleEffect[] _effects = new ParticleEffect[Effects];
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1);
        for (var i = 0; i < Effects; i++)
        {
            var effect = new GameObject(_host.World, $"Effect{i}").AddComponent<ParticleEffect>();
            effect.Looping = true;
            effect.Lifetime = 1f;
            // At 125 particles a second, each living one second, about 125 are alive at once; the
            // capacity of 133 leaves eight spare.
            effect.RateOverTime = PerEffect;
            effect.Capacity = PerEffect + 8;
            effect.SpreadAngle = 40f;
            effect.Gravity = new Vector3(0f, -9.81f, 0f);
            effect.SizeOverLife = ParticleCurve.Linear(1f, 0.2f);
            effect.ColorOverLife = ColorGradient.FadeOut(Color.White);
            effect.DestroyWhenDone = true;
            var child = new GameObject(_host.World, "Child");
            child.Transform.SetParent(effect.Transform, false);
            child.AddComponent<ParticleEffect>().RateOverTime = 0f;
            effect.Play();
            _effects[i] = effect;
        }

        // 120 steps of 1/60 are two seconds, twice a particle's lifetime, so the live count has
        // levelled off before measuring.
        for (var i = 0; i < 120; i++)
        {
            SimulateEffects();
            MoveStructs();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Particles)]
    public void MoveStructs()
    {
        var gravity = new Vector3(0f, -9.81f, 0f);
        for (var i = 0; i < Particles; i++)
        {
            _ages[i] += Step;
            // Only the age restarts, after about 60 steps; velocity and position run on.
            if (_ages[i] >= 1f)
                _ages[i] = 0f;
            _velocities[i] += gravity * Step;
            _positions[i] += _velocities[i] * Step;
        }
    }

    [Benchmark(OperationsPerInvoke = Particles)]
    public void SimulateEffects()
    {
        for (var i = 0; i < _effects.Length; i++)
            _effects[i].Simulate(Step);
    }
}
