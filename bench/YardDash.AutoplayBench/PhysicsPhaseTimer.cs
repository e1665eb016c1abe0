using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;

namespace YardDash.AutoplayBench;

/// <summary>
/// Times the physics phase of the frame: one half runs first in the phase and starts the clock, the other runs
/// last and stops it, so what lies between is the physics step with its contact and trigger callbacks.
/// </summary>
public sealed class PhysicsPhaseTimer
{
    private readonly Stopwatch _watch = new();

    public PhysicsPhaseTimer(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.AddSystem(FramePhase.Physics, new Edge(_watch.Start), int.MinValue);
        world.AddSystem(FramePhase.Physics, new Edge(_watch.Stop), int.MaxValue);
    }

    public TimeSpan Elapsed => _watch.Elapsed;

    public void Reset() => _watch.Reset();

    private sealed class Edge(Action action) : IWorldSystem
    {
        public void Run(World world, FramePhase phase) => action();
    }
}
