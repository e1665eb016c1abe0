using System.Collections.Concurrent;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Services;

/// <summary>
/// Runs callbacks of outside services on the main thread, at the input step of the next frame, in the order
/// they were posted. Posting is safe from any thread; a callback that throws is logged and the rest still run.
/// </summary>
public sealed class MainThreadQueue : IWorldSystem
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public static MainThreadQueue For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetService<MainThreadQueue>() is { } queue)
            return queue;
        queue = world.GetOrAddService(() => new MainThreadQueue());
        world.AddSystem(FramePhase.Input, queue, order: -100);
        return queue;
    }

    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _pending.Enqueue(callback);
    }

    public void Run(World world, FramePhase phase)
    {
        // Callbacks posted while draining wait for the next frame, so one frame never runs without end.
        for (var n = _pending.Count; n > 0 && _pending.TryDequeue(out var callback); n--)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                world.Log.Exception(e, "Main-thread callback");
            }
        }
    }
}
