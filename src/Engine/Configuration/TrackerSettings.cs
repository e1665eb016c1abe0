namespace Engine.Configuration;

/// <summary>The tracker server the SDK talks to (section "tracker").</summary>
public sealed record TrackerSettings
{
    /// <summary>Endpoint addresses are this, a slash and the endpoint name.</summary>
    public string BaseAddress { get; init; } = "http://127.0.0.1:5080/tracker";
}
