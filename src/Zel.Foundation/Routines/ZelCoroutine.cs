using System.Collections;

namespace Zel.Foundation.Routines;

/// <summary>
/// Handle of one registered routine. Its run wrapper waits one frame, then advances the caller's routine step by
/// step, handing each wait on unchanged; a stop is noticed only when the pending wait ends.
/// </summary>
public sealed class ZelCoroutine
{
    private readonly IEnumerator? _routine;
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

    public void Start()
    {
        _running = true;
        CoroutineWorker.Instance.StartRoutine(CallWrapper());
    }

    public void Stop()
    {
        _running = false;
        _stopped = true;
    }

    private IEnumerator CallWrapper()
    {
        yield return null;
        while (_running)
        {
            if (_routine is null || !_routine.MoveNext())
            {
                _running = false;
                break;
            }

            yield return _routine.Current;
        }

        Callback?.Invoke(_stopped);
        Finished?.Invoke(this, _stopped);
    }
}
