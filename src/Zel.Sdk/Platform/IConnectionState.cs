namespace Zel.Sdk.Platform;

/// <summary>Whether the internet is reachable, and running work once it is.</summary>
public interface IConnectionState
{
    bool HasConnection { get; }

    /// <summary>Runs the action at once when connected, otherwise once, at the first change to connected.</summary>
    void DoAfterConnectionAvailable(Action action);
}
