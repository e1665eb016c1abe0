using System.Text.Json.Serialization;

namespace TrackerServer.Admin;

/// <summary>
/// One entry of the request log: a stored request, or an authenticated request answered by an injected fault
/// (<see cref="Fault"/> set). <see cref="Fields"/> are in the order received; the secret key's value reads "***".
/// </summary>
public sealed record LoggedRequest(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("receivedAt")] DateTimeOffset ReceivedAt,
    [property: JsonPropertyName("endpoint")] string Endpoint,
    [property: JsonPropertyName("gameId")] int GameId,
    [property: JsonPropertyName("httpStatus")] int HttpStatus,
    [property: JsonPropertyName("returnCode")] int? ReturnCode,
    [property: JsonPropertyName("fault")] string? Fault,
    [property: JsonPropertyName("fields")] IReadOnlyList<KeyValuePair<string, string>> Fields)
{
    /// <summary>The field names in the order received.</summary>
    [JsonIgnore] public IReadOnlyList<string> FieldNames => Fields.Select(f => f.Key).ToList();

    /// <summary>The value of the first field called <paramref name="name"/>, or null.</summary>
    public string? Field(string name) => Fields.FirstOrDefault(f => f.Key == name).Value;
}
