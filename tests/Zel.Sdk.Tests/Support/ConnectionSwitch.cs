/*
 * Runs actions synchronously on the caller's thread, either at once when connected or later inside
 * the HasConnection setter, in the order they were added.
 */
using Zel.Sdk.Platform;

namespace Zel.Sdk.Tests.Support;

/// <summary>The reachability the test sets; actions waiting for a connection run once, when it turns on.</summary>
internal sealed class ConnectionSwitch : IConnectionState
{
    private readonly List<Action> _waiting = [];
    private bool _hasConnection;

    public ConnectionSwitch(bool hasConnection) => _hasConnection = hasConnection;

    public bool HasConnection
    {
        get => _hasConnection;
        set
        {
            if (_hasConnection == value)
                return;
            _hasConnection = value;
            if (!value)
                return;
            // The list is copied and emptied first, so an action that switches the connection off
            // and queues another does not change the list being walked.
            var waiting = _waiting.ToArray();
            _waiting.Clear();
            foreach (var action in waiting)
                action();
        }
    }

    public int Waiting => _waiting.Count;

    public void DoAfterConnectionAvailable(Action action)
    {
        if (_hasConnection)
            action();
        else
            _waiting.Add(action);
    }
}
