namespace Zel.Sdk.Platform;

/// <summary>
/// What reporting and the Facebook bridge need of the ad-tracking authorization: whether the platform has one,
/// whether the user has decided, whether tracking is allowed, and the change of that decision.
/// </summary>
public interface IAdTrackingAuthorization
{
    /// <summary>True only on platforms with an ad-tracking authorization.</summary>
    bool IsAuthorizationNeeded();

    /// <summary>The user has not decided yet.</summary>
    bool IsUndetermined { get; }

    /// <summary>The user allowed tracking.</summary>
    bool IsAuthorized { get; }

    /// <summary>The decision changed; the argument tells whether tracking is now allowed.</summary>
    event Action<bool>? StatusChanged;
}
