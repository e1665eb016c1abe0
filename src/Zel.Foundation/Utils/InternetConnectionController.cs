using System.Collections;
using Engine.Core;
using Engine.Net;
using Engine.Routines;
using Zel.Foundation.Routines;

namespace Zel.Foundation.Utils;

/// <summary>
/// Keeps a process-wide connection flag current by reading the platform's reachability once per second of
/// real time, announces every change, and runs actions once a connection is available.
/// </summary>
public static class InternetConnectionController
{
    private const float PollIntervalSeconds = 1f;

    /// <summary>Raised with the new flag whenever it changes.</summary>
    public static event Action<bool>? StatusChanged
    {
        add => State.StatusChanged += value;
        remove => State.StatusChanged -= value;
    }

    public static bool HasConnection
    {
        get => State.HasConnection;
        set
        {
            var state = State;
            if (state.HasConnection == value)
                return;
            state.HasConnection = value;
            state.StatusChanged?.Invoke(value);
        }
    }

    /// <summary>The last status read; setting a new one updates <see cref="HasConnection"/>.</summary>
    public static NetworkReachability InternetReachability
    {
        get => State.InternetReachability;
        set
        {
            var state = State;
            if (state.InternetReachability == value)
                return;
            state.InternetReachability = value;
            HasConnection = value != NetworkReachability.NotReachable;
        }
    }

    private static ConnectionState State =>
        (World.Current ?? throw new InvalidOperationException("The connection controller needs a world; create a World (or a host) first."))
        .GetOrAddService(static () => new ConnectionState());

    /// <summary>Once per process: reads the status now and starts polling; later calls do nothing.</summary>
    public static void Initialize()
    {
        var state = State;
        if (state.IsInitialized)
            return;
        state.IsInitialized = true;
        InternetReachability = ReadPlatformStatus();
        CoroutineController.StartCoroutine(Poll());
    }

    /// <summary>Runs the action now when connected, otherwise once, at the first change to connected.</summary>
    public static void DoAfterConnectionAvailable(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (HasConnection)
        {
            action();
            return;
        }

        void OnStatusChanged(bool hasConnection)
        {
            if (!hasConnection)
                return;
            StatusChanged -= OnStatusChanged;
            action();
        }

        StatusChanged += OnStatusChanged;
    }

    private static NetworkReachability ReadPlatformStatus() => Reachability.For(World.Current!).Current;

    private static IEnumerator Poll()
    {
        while (true)
        {
            InternetReachability = ReadPlatformStatus();
            yield return new WaitForSecondsRealtime(PollIntervalSeconds);
        }
    }
}
