namespace TrackerServer.Configuration;

/// <summary>
/// Everything the tracker server is configured with: the section "Tracker" of the configuration
/// (appsettings.json, appsettings.{Environment}.json, environment variables such as <c>Tracker__AdminToken</c>).
/// </summary>
internal sealed class TrackerOptions
{
    /// <summary>The configuration section these options are bound from.</summary>
    public const string SectionName = "Tracker";

    /// <summary>Default body limit of a tracker request: 64 KiB.</summary>
    public const int DefaultMaxRequestBodyBytes = 64 * 1024;

    /// <summary>
    /// Path of the SQLite database file. Empty means the per-user data folder
    /// (<c>$XDG_DATA_HOME</c> or <c>~/.local/share</c>, <c>%LOCALAPPDATA%</c>, <c>~/Library/Application Support</c>)
    /// followed by <c>YardDash/TrackerServer/tracker.db</c>.
    /// </summary>
    public string? DatabasePath { get; set; }

    /// <summary>The storage provider and its connection (<c>Tracker:Storage:Provider</c>, <c>Tracker:Storage:ConnectionString</c>).</summary>
    public StorageOptions Storage { get; set; } = new();

    /// <summary>
    /// Token that guards the admin endpoints (header <c>X-Admin-Token</c> or <c>Authorization: Bearer</c>).
    /// There is no default: without a token the admin endpoints are not mapped at all.
    /// </summary>
    public string? AdminToken { get; set; }

    /// <summary>Largest accepted request body in bytes; larger bodies are refused with return code 4.</summary>
    public int MaxRequestBodyBytes { get; set; } = DefaultMaxRequestBodyBytes;

    /// <summary>
    /// Data files of a new database (1 to 8, default 4): players are spread over them and each has its own writer.
    /// An existing database keeps the number it was created with.
    /// </summary>
    public int DataFiles { get; set; } = DefaultDataFiles;

    /// <summary>Default number of data files of a new database.</summary>
    public const int DefaultDataFiles = 4;

    /// <summary>Seconds between the information lines that count the requests received (default 60).</summary>
    public double ActivityLogIntervalSeconds { get; set; } = DefaultActivityLogIntervalSeconds;

    public const double DefaultActivityLogIntervalSeconds = 60;

    /// <summary>
    /// Slowest accepted upload of a request body, in bytes per second once the grace period is over; a slower body
    /// is answered with 408 and return code 1. The defaults are Kestrel's.
    /// </summary>
    public double MinRequestBodyBytesPerSecond { get; set; } = DefaultMinRequestBodyBytesPerSecond;

    public const double DefaultMinRequestBodyBytesPerSecond = 240;

    /// <summary>Seconds a body may take before <see cref="MinRequestBodyBytesPerSecond"/> applies (more than 1).</summary>
    public double RequestBodyGracePeriodSeconds { get; set; } = DefaultRequestBodyGracePeriodSeconds;

    public const double DefaultRequestBodyGracePeriodSeconds = 5;

    /// <summary>The games this server accepts, keyed by game id (configuration: <c>Tracker:Games:{id}:SecretKey</c> …).</summary>
    public Dictionary<string, GameOptions> Games { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>One game known to the tracker.</summary>
public sealed class GameOptions
{
    /// <summary>The game id the SDK sends as "gameId". From configuration it is the key of the game's section.</summary>
    public int GameId { get; set; }

    /// <summary>Display name, for logs and the admin read-outs only.</summary>
    public string? Name { get; set; }

    /// <summary>The game's secret key, compared in constant time; never logged, never stored.</summary>
    public string? SecretKey { get; set; }

    /// <summary>The game settings record sent (as a JSON string) in the "initialize" answer.</summary>
    public GameSettingsOptions GameSettings { get; set; } = new();

    /// <summary>
    /// Optional raw JSON object text used verbatim as "gameSettings" instead of <see cref="GameSettings"/>
    /// (lets tests send a record that lacks members).
    /// </summary>
    public string? GameSettingsJson { get; set; }

    /// <summary>
    /// Remote settings as a JSON object text, sent (as a JSON string) as "settings". From configuration it is
    /// built from the section <c>RemoteSettings</c> (see <see cref="ConfigurationJson"/>) unless this is set.
    /// Empty means "{}".
    /// </summary>
    public string? RemoteSettingsJson { get; set; }

    /// <summary>The A/B test players of this game are put in; none when absent.</summary>
    public AbTestOptions? AbTest { get; set; }

    /// <summary>The quality setting (1 to 10) sent as "qualitySetting"; not sent when absent.</summary>
    public int? QualitySetting { get; set; }
}

/// <summary>An A/B test: every player gets a stable group 1..<see cref="Groups"/> for the test <see cref="Id"/>.</summary>
public sealed class AbTestOptions
{
    /// <summary>The test id sent as "abTestId".</summary>
    public int Id { get; set; }

    /// <summary>Number of groups; groups are numbered from 1.</summary>
    public int Groups { get; set; } = 2;
}

/// <summary>
/// The game settings record of the protocol. Strings left null are omitted from the JSON, so the
/// SDK keeps its own value for them; booleans and the version are always written.
/// </summary>
public sealed class GameSettingsOptions
{
    public string? AdjustFirstOpenEvent { get; set; }
    public string? AdjustFirstLevelCompletedEvent { get; set; }
    public string? AdjustInterstitialAttemptEvent { get; set; }
    public string? AdjustInterstitialShowEvent { get; set; }
    public string? AdjustRewardedShowEvent { get; set; }
    public string? AdjustPaymentInitEvent { get; set; }
    public string? AdjustGiftEvent { get; set; }
    public float MinClientVersion { get; set; }
    public string? AppStoreId { get; set; }
    public bool TrackProgress { get; set; } = true;
    public bool PushEnabled { get; set; }
    public bool LiveTuneEnabled { get; set; } = true;
    public bool SubscriptionEnabled { get; set; }
    public bool LeaderboardEnabled { get; set; }
    public bool LegacyMarketingEnabled { get; set; }
}
