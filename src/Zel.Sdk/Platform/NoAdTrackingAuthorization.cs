namespace Zel.Sdk.Platform;

/// <summary>A platform without ad-tracking authorization (every desktop): never needed, never undecided, never changes.</summary>
public sealed class NoAdTrackingAuthorization : IAdTrackingAuthorization
{
    public bool IsUndetermined => false;

    public bool IsAuthorized => false;

    public event Action<bool>? StatusChanged
    {
        add { }
        remove { }
    }

    public bool IsAuthorizationNeeded() => false;
}
