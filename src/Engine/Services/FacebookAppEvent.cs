namespace Engine.Services;

/// <summary>One call that reached the Facebook client: an app activation or an app event.</summary>
public sealed record FacebookAppEvent(
    string Kind,
    string? Name,
    float? ValueToSum,
    IReadOnlyDictionary<string, object?>? Parameters,
    bool AdvertiserTrackingEnabled,
    DateTimeOffset Time)
{
    public const string ActivateAppKind = "activateApp";
    public const string AppEventKind = "appEvent";
}
