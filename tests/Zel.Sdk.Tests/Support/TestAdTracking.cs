using Zel.Sdk.Platform;

namespace Zel.Sdk.Tests.Support;

/// <summary>A platform with ad-tracking authorization whose user decides when the test says so.</summary>
internal sealed class TestAdTracking : IAdTrackingAuthorization
{
    public bool IsUndetermined { get; set; } = true;

    public bool IsAuthorized { get; set; }

    public int Subscribers => StatusChanged?.GetInvocationList().Length ?? 0;

    public event Action<bool>? StatusChanged;

    public bool IsAuthorizationNeeded() => true;

    public void Decide(bool authorized)
    {
        IsUndetermined = false;
        IsAuthorized = authorized;
        StatusChanged?.Invoke(authorized);
    }
}
