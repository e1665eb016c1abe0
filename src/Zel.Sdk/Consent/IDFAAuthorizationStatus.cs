namespace Zel.Sdk.Consent;

/// <summary>The operating system's ad-tracking authorization status.</summary>
public enum IDFAAuthorizationStatus
{
    /// <summary>The platform has no such authorization (every platform this game ships on).</summary>
    NotNecessary = -1,
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}
