/*
 * Feeds settings to TrackerOptionsLoader and checks the options it returns or the one exception it
 * throws. Most tests build the configuration in memory from key and value pairs, while the last
 * loads the real settings files found in the source tree. Failure cases check two things at once:
 * that the message names the faulty setting, and that it repeats no secret.
 */
using System.Text.Json;
using Microsoft.Extensions.Configuration;
using TrackerServer.Configuration;

namespace TrackerServer.Tests;

public sealed class ConfigurationTests
{
    /// <summary>
    /// Keys use the colon path that configuration sections are addressed by. A null value stands
    /// for a setting the case leaves out.
    /// </summary>
    private static IConfiguration Config(params (string Key, string? Value)[] values) =>
        new ConfigurationBuilder().AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value))).Build();

    [Fact]
    public void Games_are_keyed_by_id_remote_settings_become_typed_json_and_the_limits_bind()
    {
        // Configuration holds nothing but strings, so the loader has to infer the JSON type of
        // each remote setting from its text and the shape of its keys.
        var options = TrackerOptionsLoader.Load(Config(
            ("Tracker:Games:1001:SecretKey", "k-1001"),
            ("Tracker:Games:1001:GameSettings:TrackProgress", "false"),
            ("Tracker:Games:1001:RemoteSettings:interval", "5"),
            ("Tracker:Games:1001:RemoteSettings:ratio", "1.0"),
            ("Tracker:Games:1001:RemoteSettings:enabled", "True"),
            ("Tracker:Games:1001:RemoteSettings:header", "Allow tracking?"),
            ("Tracker:Games:1001:RemoteSettings:list:0", "a"),
            ("Tracker:Games:1001:RemoteSettings:list:1", "b"),
            ("Tracker:Games:1001:RemoteSettings:nested:x", "1"),
            ("Tracker:Games:1001:AbTest:Id", "9"),
            ("Tracker:Games:1001:QualitySetting", "6"),
            ("Tracker:ActivityLogIntervalSeconds", "2.5"),
            ("Tracker:RequestBodyGracePeriodSeconds", "3")));

        Assert.Equal(2.5, options.ActivityLogIntervalSeconds);
        Assert.Equal(3, options.RequestBodyGracePeriodSeconds);
        // Not among the settings above, so this is the default; the same goes for the two AbTest
        // groups below.
        Assert.Equal(240, options.MinRequestBodyBytesPerSecond);
        var game = Assert.Single(options.Games).Value;
        Assert.Equal(1001, game.GameId);
        Assert.False(game.GameSettings.TrackProgress);
        Assert.Equal(9, game.AbTest!.Id);
        Assert.Equal(2, game.AbTest.Groups);
        Assert.Equal(6, game.QualitySetting);
        using var remote = JsonDocument.Parse(game.RemoteSettingsJson!);
        var root = remote.RootElement;
        Assert.Equal(JsonValueKind.Number, root.GetProperty("interval").ValueKind);
        // The raw text is compared because a number parsed and written again could come back as 1
        // and lose its decimal form.
        Assert.Equal("1.0", root.GetProperty("ratio").GetRawText());
        Assert.True(root.GetProperty("enabled").GetBoolean());
        Assert.Equal("Allow tracking?", root.GetProperty("header").GetString());
        // Child keys 0 and 1 become an array in that order, whereas the named child x makes nested
        // an object.
        Assert.Equal(new[] { "a", "b" }, root.GetProperty("list").EnumerateArray().Select(e => e.GetString()!).ToArray());
        Assert.Equal(1, root.GetProperty("nested").GetProperty("x").GetInt32());
    }

    [Fact]
    public void Invalid_configuration_is_reported_without_secret_values()
    {
        // One load carries six faults: quality 11, a game without a key, a short admin token,
        // interval 0, a negative rate and a grace period of 1. The checks below pass only if the
        // loader collects them all before throwing. Game 5's key is valid and is there to show
        // that it does not leak.
        var error = Assert.Throws<InvalidOperationException>(() => TrackerOptionsLoader.Load(Config(
            ("Tracker:Games:5:SecretKey", "super-secret-value"),
            ("Tracker:Games:5:QualitySetting", "11"),
            ("Tracker:Games:6:Name", "no key"),
            ("Tracker:AdminToken", "short"),
            ("Tracker:ActivityLogIntervalSeconds", "0"),
            ("Tracker:MinRequestBodyBytesPerSecond", "-5"),
            ("Tracker:RequestBodyGracePeriodSeconds", "1"))));

        Assert.Contains("QualitySetting", error.Message);
        Assert.Contains("Tracker:ActivityLogIntervalSeconds must be between 0.1 and 86400 (is 0)", error.Message);
        Assert.Contains("Tracker:MinRequestBodyBytesPerSecond", error.Message);
        // The limit is exclusive, so exactly 1 is refused.
        Assert.Contains("Tracker:RequestBodyGracePeriodSeconds must be above 1", error.Message);
        Assert.Contains("Tracker:Games:6: SecretKey is missing", error.Message);
        Assert.Contains("AdminToken", error.Message);
        Assert.DoesNotContain("super-secret-value", error.Message);
        // The rejected token is itself the word "short", so the message must describe the fault
        // without using that word.
        Assert.DoesNotContain("short", error.Message.Replace("at least", ""));
    }

    [Fact]
    public void The_storage_provider_and_its_connection_bind_in_any_letter_case()
    {
        var options = TrackerOptionsLoader.Load(Config(
            ("Tracker:Storage:Provider", "postgresql"),
            ("Tracker:Storage:ConnectionString", "Host=db.internal;Database=tracker;Username=tracker;Password=pw")));
        Assert.True(options.Storage.IsPostgreSql);
        Assert.Equal(StorageOptions.DefaultWriters, options.Storage.Writers);
        // With no settings at all the provider falls back to SQLite, and loading still succeeds.
        Assert.False(TrackerOptionsLoader.Load(Config()).Storage.IsPostgreSql);
        // SQLite takes its file from the connection string's Data Source, here x.db.
        Assert.Equal("x.db", TrackerOptionsLoader.SqliteDataSource(
            TrackerOptionsLoader.Load(Config(("Tracker:Storage:ConnectionString", "Data Source=x.db"))).Storage));
    }

    /// <summary>
    /// Columns are provider, connection string, writers, database path and the expected part of the
    /// message. Colour is a keyword PostgreSQL connection strings do not know, and that row matters
    /// most for the password check, because a parse error could easily quote its input. The last
    /// row names two database files, a.db and b.db, which is refused rather than resolved by
    /// precedence.
    /// </summary>
    [Theory]
    [InlineData("Oracle", null, null, null, "Tracker:Storage:Provider must be Sqlite or PostgreSql (is 'Oracle')")]
    [InlineData("PostgreSql", null, null, null, "Tracker:Storage:ConnectionString is required when Tracker:Storage:Provider is PostgreSql")]
    [InlineData("PostgreSql", "Host=db;Password=hunter2;Colour=blue", null, null, "not a valid PostgreSQL connection string")]
    [InlineData("PostgreSql", "Host=db;Password=hunter2", "0", null, "Tracker:Storage:Writers must be between 1 and 64 (is 0)")]
    [InlineData("Sqlite", "Mode=ReadOnly", null, null, "names no Data Source for SQLite")]
    [InlineData("Sqlite", "Data Source=a.db", null, "b.db", "set one of them")]
    public void Invalid_storage_settings_are_reported_without_the_password(string provider, string? connection, string? writers,
        string? databasePath, string expected)
    {
        var error = Assert.Throws<InvalidOperationException>(() => TrackerOptionsLoader.Load(Config(
            ("Tracker:Storage:Provider", provider), ("Tracker:Storage:ConnectionString", connection), ("Tracker:Storage:Writers", writers),
            ("Tracker:DatabasePath", databasePath))));
        Assert.Contains(expected, error.Message);
        Assert.DoesNotContain("hunter2", error.Message);
    }

    [Fact]
    public void The_shipped_settings_files_load_and_the_development_game_is_only_in_development()
    {
        var folder = FindServerProjectFolder();
        // The base file alone must load without a game or an admin token, so no usable credentials
        // ship in it.
        var production = TrackerOptionsLoader.Load(new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(folder, "appsettings.json")).Build());
        Assert.Empty(production.Games);
        Assert.True(string.IsNullOrEmpty(production.AdminToken));

        // Files added later override and extend earlier ones, the order a development run relies
        // on. Game 1 can only come from the second file, since the first was just shown to have
        // none.
        var development = TrackerOptionsLoader.Load(new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(folder, "appsettings.json"))
            .AddJsonFile(Path.Combine(folder, "appsettings.Development.json")).Build());
        var game = Assert.Single(development.Games).Value;
        Assert.Equal(1, game.GameId);
        Assert.False(string.IsNullOrEmpty(game.SecretKey));
        Assert.True(string.IsNullOrEmpty(development.AdminToken));
    }

    /// <summary>
    /// Climbs from the test output folder to the drive root and takes the first ancestor that holds
    /// src/TrackerServer. From /repo/tests/T/bin/Debug, for example, it stops at /repo.
    /// </summary>
    private static string FindServerProjectFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "TrackerServer");
            // Looks for the settings file and not just the folder, so a similarly named folder
            // without it is passed over.
            if (File.Exists(Path.Combine(candidate, "appsettings.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("src/TrackerServer not found above the test output folder");
    }
}
