/*
 * Gives each test its own host and disposes it afterwards, so no world, log or runner carries
 * over. Tests advance time through Step, choosing the number and length of frames.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

/// <summary>A headless world with a log the test can read, and its tween runner.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected TweenTestBase()
    {
        // The sink comes first because the host's log wraps it.
        Log = new MemoryLogSink();
        Host = new HeadlessHost(seed: 7, log: new EngineLog(Log));
        Tweens = TweenRunner.Of(Host.World);
    }

    protected HeadlessHost Host { get; }

    protected MemoryLogSink Log { get; }

    protected TweenRunner Tweens { get; }

    protected World World => Host.World;

    protected Transform NewTransform(string name = "Tweened") => new GameObject(World, name).Transform;

    protected void Step(int frames, float frameTime) => Host.Step(frames, frameTime);

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
