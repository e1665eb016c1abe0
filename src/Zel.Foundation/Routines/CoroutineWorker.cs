using Engine.Core;

namespace Zel.Foundation.Routines;

/// <summary>
/// The one component that runs the routine service's routines. It survives scene loads and is made again on
/// the next need after it was destroyed.
/// </summary>
public sealed class CoroutineWorker : Behaviour
{
    public const string ObjectName = "_CoroutineWorker";

    /// <summary>Keys of the registered routines in start order; for inspection only.</summary>
    public List<string> ActiveCoroutines { get; } = [];

    /// <summary>The live worker, created on first need.</summary>
    public static CoroutineWorker Instance
    {
        get
        {
            var state = CoroutineController.State;
            if (state.Worker.IsLive())
                return state.Worker;
            var world = World.Current!;
            var host = new GameObject(world, ObjectName);
            state.Worker = host.AddComponent<CoroutineWorker>();
            world.DontDestroyOnLoad(host);
            return state.Worker;
        }
    }

    protected override void Awake()
    {
        CoroutineController.CoroutineStarted += handle => ActiveCoroutines.Add(handle.Key);
        CoroutineController.CoroutineFinished += (handle, _) => ActiveCoroutines.Remove(handle.Key);
    }
}
