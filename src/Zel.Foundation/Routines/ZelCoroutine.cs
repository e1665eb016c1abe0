using System.Collections;

namespace Zel.Foundation.Routines;

/// <summary>
/// Handle of one registered routine. Its run wrapper waits one frame, then advances the caller's routine step by
/// step, handing each wait on unchanged; a stop is noticed only when the pending wait ends.
/// </summary>
public sealed class ZelCoroutine
{
    private readonly RunWrapper _wrapper;

    public ZelCoroutine(string key, IEnumerator? routine, Action<bool>? callback = null)
    {
        Key = key;
        Callback = callback;
        _wrapper = new RunWrapper(this, routine);
    }

    /// <summary>Raised once when the run ends, with whether the routine was stopped.</summary>
    public event Action<ZelCoroutine, bool>? Finished;

    /// <summary>The caller's finish callback, given whether the routine was stopped.</summary>
    public Action<bool>? Callback { get; set; }

    public string Key { get; }

    public bool Running => _wrapper.Running;

    public void Start()
    {
        _wrapper.Running = true;
        CoroutineWorker.Instance.StartRoutine(_wrapper);
    }

    public void Stop()
    {
        _wrapper.Running = false;
        _wrapper.Stopped = true;
    }

    private void OnRunEnded()
    {
        Callback?.Invoke(_wrapper.Stopped);
        Finished?.Invoke(this, _wrapper.Stopped);
    }

    /// <summary>
    /// The run wrapper as a small hand-made step machine that keeps the run state itself, so a frame's step touches
    /// only the wrapper and the caller's routine. It ends by reporting to its handle.
    /// </summary>
    private sealed class RunWrapper(ZelCoroutine handle, IEnumerator? routine) : IEnumerator
    {
        private const int NotBegun = 0, Stepping = 1, Ended = 2;
        private int _state;

        public bool Running { get; set; }

        public bool Stopped { get; set; }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (_state != Stepping)
            {
                if (_state == Ended)
                    return false;
                _state = Stepping;
                Current = null;
                return true;
            }

            if (Running)
            {
                if (routine is not null && routine.MoveNext())
                {
                    var wait = routine.Current;
                    // An unchanged wait (the usual next-frame null) is not stored again, so the step writes nothing.
                    if (!ReferenceEquals(wait, Current))
                        Current = wait;
                    return true;
                }

                Running = false;
            }

            _state = Ended;
            Current = null;
            handle.OnRunEnded();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
