using System.Text.Json.Serialization;

namespace TrackerServer.Faults;

/// <summary>A fault in force, as listed by the admin read-out.</summary>
public sealed record ActiveFault(
    [property: JsonPropertyName("endpoint")] string Endpoint,
    [property: JsonPropertyName("fault")] FaultPlan Fault,
    [property: JsonPropertyName("remaining")] int? Remaining);
