using Zel.Foundation.Log;

namespace Zel.Foundation.Routines;

/// <summary>The routine service's state for one world: the registry, its two events, its logger and the worker.</summary>
internal sealed class CoroutineRegistry
{
    public Dictionary<string, ZelCoroutine> Coroutines { get; } = new(StringComparer.Ordinal);

    public ZelLog Log { get; } = new(nameof(CoroutineController), DebugLevels.Warning);

    public CoroutineWorker? Worker { get; set; }

    public Action<ZelCoroutine>? Started { get; set; }

    public Action<ZelCoroutine, bool>? Finished { get; set; }
}
