using System.Text.Json.Serialization;

namespace TrackerServer.Faults;

/// <summary>
/// A fault injected into one endpoint (or "*" for all eight). The delay is applied first (real time); then, when
/// <see cref="HttpStatus"/>, <see cref="ReturnCode"/>, <see cref="NonJsonBody"/> or <see cref="Body"/> is set, the
/// server answers with the forced answer and does not process the request (it is only written to the request log,
/// with the fault noted). A delay alone lets the request be processed normally afterwards.
/// </summary>
public sealed record FaultPlan
{
    /// <summary>HTTP status of the forced answer (200 when only a return code or body is forced).</summary>
    [JsonPropertyName("httpStatus")] public int? HttpStatus { get; init; }

    /// <summary>"ServerReturnCode" of the forced JSON answer (for example -1 or 2); 99 when not given.</summary>
    [JsonPropertyName("returnCode")] public int? ReturnCode { get; init; }

    /// <summary>Delay before answering, in milliseconds (0 to 600000).</summary>
    [JsonPropertyName("delayMs")] public int DelayMs { get; init; }

    /// <summary>Answer with a body that is not JSON (an HTML error page) instead of a JSON object.</summary>
    [JsonPropertyName("nonJsonBody")] public bool NonJsonBody { get; init; }

    /// <summary>Answer with exactly this body text (for example "[]" or ""), sent as text/plain.</summary>
    [JsonPropertyName("body")] public string? Body { get; init; }

    /// <summary>Apply the fault to this many requests only, then drop it; forever when absent.</summary>
    [JsonPropertyName("count")] public int? Count { get; init; }

    /// <summary>Whether the fault replaces the real answer (rather than only delaying it).</summary>
    [JsonIgnore] public bool ForcesAnswer => HttpStatus is not null || ReturnCode is not null || NonJsonBody || Body is not null;

    /// <summary>Null when the plan is usable, otherwise the reason.</summary>
    public string? Problem() =>
        HttpStatus is < 200 or > 599 ? "httpStatus must be between 200 and 599"
        : DelayMs is < 0 or > 600_000 ? "delayMs must be between 0 and 600000"
        : Count is < 1 ? "count must be at least 1"
        : !ForcesAnswer && DelayMs == 0 ? "the fault does nothing: set httpStatus, returnCode, nonJsonBody, body or delayMs"
        : null;

    /// <summary>A short description for the request log.</summary>
    public string Describe() =>
        string.Join(' ', new[]
        {
            HttpStatus is { } s ? $"status={s}" : null,
            ReturnCode is { } c ? $"code={c}" : null,
            DelayMs > 0 ? $"delay={DelayMs}ms" : null,
            NonJsonBody ? "non-json" : null,
            Body is not null ? "body" : null,
        }.Where(p => p is not null));
}
