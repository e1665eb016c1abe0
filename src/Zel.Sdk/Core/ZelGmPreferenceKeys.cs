namespace Zel.Sdk.Core;

/// <summary>Every preferences key the SDK uses, so its whole stored state can be seen in one place.</summary>
public static class ZelGmPreferenceKeys
{
    /// <summary>Present once the app has been launched before; its value (always 0) does not count.</summary>
    public const string IsFirstTime = "gmIsFirstTime";

    /// <summary>UTC date of the first launch (British long-date text).</summary>
    public const string InitialLaunchTime = "gmInitialLaunchTime";

    /// <summary>UTC date of the last pause or quit (British long-date text).</summary>
    public const string LastActiveAt = "gmLastActiveAt";

    public const string DeviceId = "gmDeviceId";

    public const string AdvertisingId = "gmAdvertisingId";

    public const string AdvertisingIdUpdated = "gmAdvertisingIdUpdated";

    public const string PushToken = "gmPushToken";

    public const string IsPushTokenSent = "gmIsPushTokenSent";

    public const string IsAttributionUpdated = "gmIsAttributionUpdated";

    /// <summary>Last remote settings received (JSON text).</summary>
    public const string RemoteSettings = "settings";

    /// <summary>Final quality setting of live tuning.</summary>
    public const string QualitySetting = "qualitySetting";

    /// <summary>Local switch of live tuning.</summary>
    public const string LiveTuneEnabled = "LiveTuneEnabled";

    /// <summary>Finished progress steps not yet delivered (JSON text).</summary>
    public const string PlayerProgress = "gmPlayerProgress";

    /// <summary>Running progress steps in persistent mode (JSON text).</summary>
    public const string NonFinalizedPlayerProgress = "gmNonFinalizedPlayerProgress";

    public const string ProgressGameStart = "gmProgressGameStart";

    /// <summary>Current level of level-based progress; 1 when missing.</summary>
    public const string ProgressLevel = "gmProgressLevel";

    public const string IdfaAuthorizationRequested = "idfaAuthorizationRequested";

    public const string IdfaAuthorizationTotalTryCount = "idfaAuthorizationTotalTryCount";

    public const string IdfaAuthorizationInGameInitialShown = "idfaAuthorizationInGameInitialShown";

    /// <summary>Present once the Facebook bridge has run before; its value (always 0) does not count.</summary>
    public const string FacebookIsFirstTime = "gmFbIsFirstTime";
}
