using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Routines;
using Zel.Foundation.Log;

namespace Zel.Foundation.Routines;

/// <summary>
/// The keyed routine service: runs routines on one persistent worker, registers them under string keys so they can
/// be queried, stopped or replaced, reports their start and end, and offers one-call delays and conditions.
/// Keyed routines begin one frame after the start call; anonymous one-call forms begin inside it.
/// </summary>
public static class CoroutineController
{
    public const string AlreadyExistsMessage = "Coroutine ALREADY exists! Key: {0}\nHint: You can override it or if you want multiple instances then give this coroutine a key!";
    public const string OverrideMessage = "Coroutine already exists! It will be OVERRIDEN! Key: {0}";
    public const string DoesNotExistMessage = "Coroutine does NOT exist! Key: ";
    public const string WillBeStartedMessage = "Coroutine will be started. Key: ";
    public const string StoppedMessage = "Coroutine is STOPPED! Key: ";

    /// <summary>Raised after a routine was registered and started.</summary>
    public static event Action<ZelCoroutine>? CoroutineStarted
    {
        add => State.Started += value;
        remove => State.Started -= value;
    }

    /// <summary>Raised once per registered routine: when it ends by itself (false) or is stopped (true).</summary>
    public static event Action<ZelCoroutine, bool>? CoroutineFinished
    {
        add => State.Finished += value;
        remove => State.Finished -= value;
    }

    /// <summary>The registry of keyed routines.</summary>
    public static IReadOnlyDictionary<string, ZelCoroutine> Coroutines => State.Coroutines;

    public static ZelLog Log => State.Log;

    internal static CoroutineRegistry State =>
        (World.Current ?? throw new InvalidOperationException("The routine service needs a world; create a World (or a host) first."))
        .GetOrAddService(static () => new CoroutineRegistry());

    public static ZelCoroutine? StartCoroutine(IEnumerator? routine, bool overrideIfExists = false, Action<bool>? onFinished = null) =>
        StartCoroutine(routine, null, overrideIfExists, onFinished);

    /// <summary>Registers and starts a routine under a key (its generated key when absent); a taken key is refused unless overridden.</summary>
    public static ZelCoroutine? StartCoroutine(IEnumerator? routine, string? key, bool overrideIfExists = false, Action<bool>? onFinished = null)
    {
        var state = State;
        key ??= GenerateKey(routine);
        if (state.Coroutines.ContainsKey(key))
        {
            if (!overrideIfExists)
            {
                state.Log.Error(string.Format(AlreadyExistsMessage, key));
                return null;
            }

            state.Log.Info(string.Format(OverrideMessage, key));
            StopCoroutine(key);
        }

        return RegisterAndStart(key, routine, onFinished);
    }

    /// <summary>Stops the routine registered under the routine's generated key; an absent routine does nothing.</summary>
    public static void StopCoroutine(IEnumerator? routine)
    {
        if (routine is not null)
            StopCoroutine(GenerateKey(routine));
    }

    public static void StopCoroutine(string key)
    {
        var state = State;
        if (!state.Coroutines.Remove(key, out var handle))
        {
            state.Log.Error(DoesNotExistMessage + key);
            return;
        }

        handle.Stop();
        state.Finished?.Invoke(handle, true);
        state.Log.Debug(StoppedMessage + key);
    }

    public static bool IsCoroutineRunning(IEnumerator? routine) => IsCoroutineRunning(GenerateKey(routine));

    public static bool IsCoroutineRunning(string key) => State.Coroutines.TryGetValue(key, out var handle) && handle.Running;

    /// <summary>Runs the action once after the given seconds (real time unless <paramref name="ignoreTimeScale"/> is false).</summary>
    public static void DoAfterGivenTime(float time, Action actionToInvoke, string? key = null, bool overrideIfExists = false, bool ignoreTimeScale = true)
    {
        ArgumentNullException.ThrowIfNull(actionToInvoke);
        var routine = ignoreTimeScale ? WaitInRealtime(time, actionToInvoke) : Wait(time, actionToInvoke);
        if (key is null)
            CoroutineWorker.Instance.StartRoutine(routine);
        else
            StartCoroutine(routine, key, overrideIfExists);
    }

    /// <summary>Runs the action once, on the first frame on which the condition holds.</summary>
    public static void DoAfterCondition(Func<bool> predicate, Action? actionToInvoke, string? key = null)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        var routine = WaitUntilThen(predicate, actionToInvoke);
        if (key is null)
            CoroutineWorker.Instance.StartRoutine(routine);
        else
            RegisterAndStart(key, routine, null);
    }

    /// <summary>Runs the action once after one physics-step interval, read now.</summary>
    public static void DoAfterFixedUpdate(Action actionToInvoke, string? key = null, bool ignoreTimeScale = true)
    {
        ArgumentNullException.ThrowIfNull(actionToInvoke);
        var interval = World.Current!.Time.FixedDeltaTime;
        var routine = ignoreTimeScale ? WaitInRealtime(interval, actionToInvoke) : Wait(interval, actionToInvoke);
        if (key is null)
            CoroutineWorker.Instance.StartRoutine(routine);
        else
            RegisterAndStart(key, routine, null);
    }

    /// <summary>The declaring class's name followed by the routine type's name: one key per routine procedure.</summary>
    public static string GenerateKey(IEnumerator? routine)
    {
        if (routine is null)
            return string.Empty;
        var type = routine.GetType();
        if (type.DeclaringType is not { } declaring)
            return string.Empty;
        // A local routine that captures variables is nested in a compiler-made closure class: the class that
        // declares the procedure is further out, and the closure's name stays in the key to keep scopes apart.
        var name = type.Name;
        while (declaring.DeclaringType is { } outer && declaring.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
        {
            name = declaring.Name + name;
            declaring = outer;
        }

        return declaring.Name + name;
    }

    private static ZelCoroutine RegisterAndStart(string key, IEnumerator? routine, Action<bool>? onFinished)
    {
        var state = State;
        state.Log.Debug(WillBeStartedMessage + key);
        var handle = new ZelCoroutine(key, routine, onFinished);
        handle.Finished += OnCoroutineFinished;
        handle.Start();
        // Keyed condition and physics-step forms skip the duplicate check; the newer routine takes the key.
        state.Coroutines[key] = handle;
        state.Started?.Invoke(handle);
        return handle;
    }

    private static void OnCoroutineFinished(ZelCoroutine handle, bool isStopped)
    {
        handle.Finished -= OnCoroutineFinished;
        if (isStopped)
            return;
        var state = State;
        if (!state.Coroutines.TryGetValue(handle.Key, out var registered) || registered != handle)
        {
            state.Log.Error(DoesNotExistMessage + handle.Key);
            return;
        }

        state.Coroutines.Remove(handle.Key);
        state.Finished?.Invoke(handle, false);
    }

    private static IEnumerator Wait(float time, Action action)
    {
        yield return new WaitForSeconds(time);
        action();
    }

    private static IEnumerator WaitInRealtime(float time, Action action)
    {
        yield return new WaitForSecondsRealtime(time);
        action();
    }

    private static IEnumerator WaitUntilThen(Func<bool> condition, Action? action)
    {
        yield return new WaitUntil(condition);
        action?.Invoke();
    }
}
