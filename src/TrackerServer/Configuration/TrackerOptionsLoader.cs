/*
 * Turns the "Tracker" configuration section into checked options, or stops with one exception.
 * Load binds the section, then fills in per game what binding alone leaves open: the id taken from
 * the section key and the remote settings as JSON text. Only then does it call Validate, whose
 * game checks depend on those values. Validate and StorageProblems add to one shared list instead
 * of throwing at the first finding, so an operator sees all the problems of a configuration in one
 * run.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Configuration;

namespace TrackerServer.Configuration;

/// <summary>Binds <see cref="TrackerOptions"/> from configuration and checks them before the server starts.</summary>
internal static class TrackerOptionsLoader
{
    /// <summary>Binds the "Tracker" section of <paramref name="configuration"/> and validates the result.</summary>
    public static TrackerOptions Load(IConfiguration configuration)
    {
        var section = configuration.GetSection(TrackerOptions.SectionName);
        // Get returns null when the section is absent, so a server without any "Tracker" settings
        // starts from the property defaults.
        var options = section.Get<TrackerOptions>() ?? new TrackerOptions();

        var gamesSection = section.GetSection(nameof(TrackerOptions.Games));
        foreach (var (key, game) in options.Games)
        {
            // A GameId set explicitly wins over the key. Key "12" gives id 12; "-3" parses too and
            // "abc" leaves 0, and Validate refuses both because an id must be positive.
            if (game.GameId == 0 && int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
                game.GameId = id;
            // GetSection never returns null, so the condition below has to test whether the
            // section holds anything. A RemoteSettingsJson that is already set is kept and the
            // section is then ignored.
            var remote = gamesSection.GetSection(key).GetSection("RemoteSettings");
            if (game.RemoteSettingsJson is null && (remote.Exists() || remote.Value is not null))
                game.RemoteSettingsJson = ConfigurationJson.ToJsonText(remote);
        }

        Validate(options);
        return options;
    }

    /// <summary>Throws <see cref="InvalidOperationException"/> listing every problem (secret values are never shown).</summary>
    public static void Validate(TrackerOptions options)
    {
        var problems = new List<string>();
        if (options.MaxRequestBodyBytes is < 1024 or > 16 * 1024 * 1024)
            problems.Add($"Tracker:MaxRequestBodyBytes must be between 1024 and 16777216 (is {options.MaxRequestBodyBytes}).");
        if (options.DataFiles is < 1 or > Storage.TrackerStorage.MaxDataFiles)
            problems.Add($"Tracker:DataFiles must be between 1 and {Storage.TrackerStorage.MaxDataFiles} (is {options.DataFiles}).");
        // Written as "not (in range)" because NaN fails every comparison: it is refused here,
        // whereas "< 0.1 or > 86400" would let it through. The two checks of doubles below do the
        // same. Invariant formatting keeps a decimal point in the message whatever the server's
        // culture.
        if (options.ActivityLogIntervalSeconds is not (>= 0.1 and <= 86400))
            problems.Add(FormattableString.Invariant($"Tracker:ActivityLogIntervalSeconds must be between 0.1 and 86400 (is {options.ActivityLogIntervalSeconds})."));
        if (options.MinRequestBodyBytesPerSecond is not (> 0 and <= 1e9))
            problems.Add(FormattableString.Invariant($"Tracker:MinRequestBodyBytesPerSecond must be above 0 and at most 1000000000 (is {options.MinRequestBodyBytesPerSecond})."));
        // Kestrel checks the rate once a second, so a grace period of a second or less cannot be kept.
        if (options.RequestBodyGracePeriodSeconds is not (> 1 and <= 3600))
            problems.Add(FormattableString.Invariant($"Tracker:RequestBodyGracePeriodSeconds must be above 1 and at most 3600 (is {options.RequestBodyGracePeriodSeconds})."));
        StorageProblems(options, problems);
        // A null or empty token passes, since it means that no admin access is configured; one of
        // 1 to 15 characters is refused.
        if (options.AdminToken is { Length: > 0 and < 16 })
            problems.Add("Tracker:AdminToken must be at least 16 characters long when set.");

        // Dictionary keys are unique but the ids need not be: keys "7" and "07" both become id 7,
        // and the second one is reported.
        var seen = new HashSet<int>();
        foreach (var (key, game) in options.Games)
        {
            var where = $"Tracker:Games:{key}";
            if (game.GameId <= 0) problems.Add($"{where}: the game id must be a positive 32-bit integer (the key or GameId).");
            else if (!seen.Add(game.GameId)) problems.Add($"{where}: game id {game.GameId} is configured twice.");
            if (string.IsNullOrEmpty(game.SecretKey)) problems.Add($"{where}: SecretKey is missing.");
            // Only null counts as unset here. An empty text does not parse as JSON and is
            // reported, unlike an empty RemoteSettingsJson, which the next check accepts.
            if (game.GameSettingsJson is not null && !IsJsonObject(game.GameSettingsJson))
                problems.Add($"{where}: GameSettingsJson is not a JSON object.");
            if (!string.IsNullOrEmpty(game.RemoteSettingsJson) && !IsJsonObject(game.RemoteSettingsJson))
                problems.Add($"{where}: RemoteSettings is not a JSON object.");
            if (game.AbTest is { } ab && ab.Groups is < 1 or > 1000)
                problems.Add($"{where}: AbTest:Groups must be between 1 and 1000.");
            // A null QualitySetting matches neither pattern, so leaving it out is valid.
            if (game.QualitySetting is < 1 or > 10)
                problems.Add($"{where}: QualitySetting must be between 1 and 10.");
        }

        if (problems.Count > 0)
            throw new InvalidOperationException("Invalid tracker configuration:" + Environment.NewLine + string.Join(Environment.NewLine, problems));
    }

    private static void StorageProblems(TrackerOptions options, List<string> problems)
    {
        // Provider decides which rules apply: Writers is checked for PostgreSQL only, and the
        // clash with DatabasePath for SQLite only.
        var storage = options.Storage;
        if (storage.IsPostgreSql)
        {
            if (string.IsNullOrWhiteSpace(storage.ConnectionString))
                problems.Add("Tracker:Storage:ConnectionString is required when Tracker:Storage:Provider is PostgreSql.");
            else if (ConnectionStringProblem(() => new Npgsql.NpgsqlConnectionStringBuilder(storage.ConnectionString)) is { } problem)
                problems.Add($"Tracker:Storage:ConnectionString is not a valid PostgreSQL connection string: {problem}");
            if (storage.Writers is < 1 or > 64)
                problems.Add($"Tracker:Storage:Writers must be between 1 and 64 (is {storage.Writers}).");
        }
        else if (string.Equals(storage.Provider, StorageOptions.Sqlite, StringComparison.OrdinalIgnoreCase))
        {
            // SQLite needs no connection string; without one there is nothing to parse and no
            // second file name to clash with.
            if (string.IsNullOrWhiteSpace(storage.ConnectionString)) return;
            // Parsing has to be tried first in this chain: SqliteDataSource builds the same string
            // again without a catch, so a malformed one would throw out of Validate and hide the
            // other problems.
            if (ConnectionStringProblem(() => new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder(storage.ConnectionString)) is { } problem)
                problems.Add($"Tracker:Storage:ConnectionString is not a valid SQLite connection string: {problem}");
            else if (string.IsNullOrWhiteSpace(SqliteDataSource(storage)))
                problems.Add("Tracker:Storage:ConnectionString names no Data Source for SQLite.");
            else if (!string.IsNullOrWhiteSpace(options.DatabasePath))
                problems.Add("Tracker:DatabasePath and Tracker:Storage:ConnectionString both name the SQLite file; set one of them.");
        }
        else
        {
            problems.Add($"Tracker:Storage:Provider must be {StorageOptions.Sqlite} or {StorageOptions.PostgreSql} (is '{storage.Provider}').");
        }
    }

    /// <summary>The SQLite main file named by the storage connection string, or null when there is none.</summary>
    public static string? SqliteDataSource(StorageOptions storage) =>
        string.IsNullOrWhiteSpace(storage.ConnectionString)
            ? null
            : new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder(storage.ConnectionString).DataSource;

    /// <summary>
    /// Takes the parsing as a delegate so that it runs inside the try. Returns null when the string
    /// parses and the parser's message otherwise, which callers test with "is { } problem".
    /// </summary>
    private static string? ConnectionStringProblem(Func<object> parse)
    {
        try
        {
            parse();
            return null;
        }
        catch (ArgumentException e)
        {
            return e.Message;
        }
    }

    private static bool IsJsonObject(string text)
    {
        try
        {
            // The root kind matters as well as the syntax: "[1]" is valid JSON but gives false,
            // and "{" throws and gives false too.
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
