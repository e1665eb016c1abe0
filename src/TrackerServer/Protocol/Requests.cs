namespace TrackerServer.Protocol;

// The validated contents of each endpoint's form (fields after the common ones).

internal sealed record InitializeRequest(
    int Platform, int Environment, string DeviceId, int UserAge, string Lang, string DeviceModel, string DeviceOs,
    string ClientVersion, string? AdvertiserId, string RefSource, string AdjustId)
{
    /// <summary>The A/B group the game's test would give this device (not a field; computed by the endpoint).</summary>
    public int? AbTestGroup { get; init; }
}

internal readonly record struct AdCounters(int Rewarded, int Interstitial, int Banner);

internal sealed record ImpressionEntry(
    string? AdNetwork, string? AdGroupType, string? AdUnitFormat, long WatchCount, double AdRevenue, string? SdkVersion);

/// <summary>Either the legacy counters or the impression data (with its raw text) is set, never both.</summary>
internal sealed record SessionRequest(
    long PlayerId, int Duration, AdCounters? Counters, string? ImpressionDataJson, IReadOnlyList<ImpressionEntry>? Impressions) : IPlayerRequest;

internal sealed record PaymentRequest(
    long PlayerId, bool IsSubscription, string Receipt, string? Price, string? Currency, bool UserInitiated) : IPlayerRequest;

internal sealed record PushTokenRequest(long PlayerId, string PushToken) : IPlayerRequest;

internal sealed record AbTestAttributesRequest(long PlayerId, int AbTestId, int AbTestGroup) : IPlayerRequest;

internal sealed record AdvertiserIdRequest(long PlayerId, string AdvertiserId) : IPlayerRequest;

internal sealed record PerformanceRequest(string DeviceModel, string DeviceOs, int QualitySetting, int InitialFps, int FinalFps);

internal sealed record ProgressStep(string StepName, long StepCount, long StepDuration, int Status);

internal sealed record ProgressRequest(long PlayerId, IReadOnlyList<ProgressStep> Steps) : IPlayerRequest;
