using System.Collections;
using Engine.Routines;

namespace Zel.Foundation.Routines;

/// <summary>
/// Handle of one registered routine. Its run begins on the frame after the start and advances the caller's
/// routine step by step, handing each wait on unchanged; a stop is noticed only when the pending wait ends, and
/// the run then ends without another step.
/// </summary>
public sealed class ZelCoroutine
{
    private readonly IEnumerator? _routine;
    private Routine? _run;
    private bool _running;
    private bool _stopped;

    public ZelCoroutine(string key, IEnumerator? routine, Action<bool>? callback = null)
    {
        Key = key;
        _routine = routine;
        Callback = callback;
    }

    /// <summary>Raised once when the run ends, with whether the routine was stopped.</summary>
    public event Action<ZelCoroutine, bool>? Finished;

    /// <summary>The caller's finish callback, given whether the routine was stopped.</summary>
    public Action<bool>? Callback { get; set; }

    public string Key { get; }

    public bool Running => _running;

    /// <summary>Starts the run on the worker; the caller's routine takes its first step on the next frame.</summary>
    public void Start()
    {
        _running = true;
        // The engine runs the caller's routine itself (no wrapping step machine), so a keyed routine costs a
        // frame no more than a plain one; its end reaches the handle through the routine's Ended.
        _run = CoroutineWorker.Instance.StartRoutineNextFrame(_routine ?? NoSteps());
        _run.Ended += OnRunEnded;
    }

    public void Stop()
    {
        _running = false;
        _stopped = true;
        _run?.StopAfterWait();
    }

    private void OnRunEnded(Routine run)
    {
        _running = false;
        Callback?.Invoke(_stopped);
        Finished?.Invoke(this, _stopped);
    }

    private static IEnumerator NoSteps()
    {
        yield break;
    }
}
