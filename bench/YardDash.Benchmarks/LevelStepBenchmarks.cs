using BenchmarkDotNet.Attributes;

namespace YardDash.Benchmarks;

/// <summary>
/// The physics step at the busiest moment of the busiest shipped level: the player's blower casting into a large
/// leaf pile of the tool shed level, whose two lanes hold the most leaves, mud and grass. The scene is built from the
/// level file and the game's art as the level builder lays it out (lane grounds, a trigger volume per segment, leaf
/// piles with their solid rows, mud heaps with mesh colliders, grass chunks with kinematic blades, two racers'
/// movers); the blow is the leaf pile's rule (every leaf within 0.4 of the hit gets the impulse from a point below
/// and ahead of it, which wakes it). Leaves blown off the pile are put back, so the step stays busy. The racers
/// stand casting in front of their lanes' first large piles (a running mover stops at the solid rows, while a
/// capsule driven by velocity in the bare world would plough on and wake every pile). The leaves' own light gravity
/// is the world's gravity here, on both sides, as they are the only moving bodies.
/// The baseline is a bare physics-library world made from the engine's at the moment (600 steps in: the piles have
/// settled and the blown one is busy): every body with the same shapes, pose, velocity, mass and settings, made in
/// the engine's order, the triggers left out (the bare world has no use for them), stepped with the same sub-steps
/// and iterations, the same blow made through the bare broad phase. Its broad phase keeps only pairs with a
/// dynamic body, as the engine's does: the library's default filter also keeps static and kinematic pairs, which
/// never make a contact but are visited every step (the grass blades in their chunks), and would make the bare
/// world the slower one (the runner's <c>default-pairs</c> shows it).
/// </summary>
/// <remarks>
/// The two worlds do not stay alike for long: the library groups bodies in sets keyed by object, so wake and solve
/// order differ between them, and after a few hundred steps they simulate different contacts. Every iteration
/// therefore starts from the moment: both worlds are made afresh with the same bodies' state and rebuild their
/// contacts in a few untimed steps (<see cref="LevelStepScene.Again"/>), and the iteration is a short window of
/// <see cref="Window"/> steps from there. BenchmarkDotNet runs one method's iterations after the other's; the
/// runner behind <c>--level-step</c> (<see cref="LevelStepRunner"/>) interleaves the two worlds' windows so machine
/// load hits both alike, and splits each step into the library's time and the engine's own work. As each window's
/// worlds are new, the bytes allocated per step include lists growing to the moment's size in them.
/// </remarks>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3, warmupCount: 2, iterationCount: 10, invocationCount: Window)]
public class LevelStepBenchmarks
{
    /// <summary>Steps measured from the moment in one iteration: long enough to time, short enough not to drift.</summary>
    public const int Window = 48;

    private LevelStepScene _scene = null!;

    [GlobalSetup]
    public void Setup() => _scene = LevelStepScene.AtTheMoment();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [IterationSetup]
    public void BackToTheMoment() => _scene = _scene.Renew();

    [Benchmark(Baseline = true, Description = "bare physics library")]
    public void BareStep() => _scene.BareStep();

    [Benchmark(Description = "engine layer")]
    public void EngineStep() => _scene.EngineStep();
}
