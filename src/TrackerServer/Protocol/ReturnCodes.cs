namespace TrackerServer.Protocol;

/// <summary>The "ServerReturnCode" values this server answers with.</summary>
public static class ReturnCodes
{
    /// <summary>Accepted and stored.</summary>
    public const int Ok = 0;
    /// <summary>Try again later (the storage was unavailable); the progress sender retries on it.</summary>
    public const int RetryLater = -1;
    /// <summary>A field is missing, duplicated or has a value the protocol does not allow, or the body is not a form.</summary>
    public const int MalformedRequest = 1;
    /// <summary>Unknown game id or wrong secret key (the answer does not say which).</summary>
    public const int AuthenticationFailed = 2;
    /// <summary>The "playerId" was not issued to this game.</summary>
    public const int UnknownPlayer = 3;
    /// <summary>The body is larger than <c>Tracker:MaxRequestBodyBytes</c>.</summary>
    public const int BodyTooLarge = 4;
    /// <summary>The body is not <c>application/x-www-form-urlencoded</c>.</summary>
    public const int UnsupportedMediaType = 5;
    /// <summary>An unexpected server error.</summary>
    public const int InternalError = 6;
    /// <summary>Default code of an injected fault that forces an answer without naming a code.</summary>
    public const int InjectedFault = 99;
}

/// <summary>The names of the tracker endpoints, as they appear after the base path "/tracker/".</summary>
public static class EndpointNames
{
    public const string Initialize = "initialize";
    public const string UpdateSession = "updateSession";
    public const string Payment = "payment";
    public const string UpdatePlayerPushAttributes = "updatePlayerPushAttributes";
    public const string UpdatePlayerAbTestAttributes = "updatePlayerAbTestAttributes";
    public const string UpdatePlayerAdvertiserId = "updatePlayerAdvertiserId";
    public const string Performance = "performance";
    public const string UpdatePlayerProgress = "updatePlayerProgress";

    /// <summary>The trivial endpoint (no parsing, no storage), for health checks and the load baseline.</summary>
    public const string Ping = "ping";

    /// <summary>All eight protocol endpoints.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        Initialize, UpdateSession, Payment, UpdatePlayerPushAttributes, UpdatePlayerAbTestAttributes,
        UpdatePlayerAdvertiserId, Performance, UpdatePlayerProgress,
    ];

    /// <summary>The protocol's spelling of <paramref name="name"/> (case-insensitive), or null.</summary>
    public static string? Canonical(string name) =>
        All.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
}
