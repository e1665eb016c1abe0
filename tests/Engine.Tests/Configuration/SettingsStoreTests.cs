/*
 * Checks how settings are merged from defaults, two JSON files, environment variables and
 * command-line flags, and how faulty input is treated. The Load helper writes the given JSON into
 * a temporary folder and passes all sources to the store, so each test names only the sources it
 * cares about. Warnings go to a memory sink for the tests to read; Dispose releases the folder.
 */
using Engine.Configuration;
using Engine.Logging;
using Engine.Tests.Support;

namespace Engine.Tests.Configuration;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The space matters: the environment variables below start with BACKYARD_, the name in
    /// capitals without it.
    /// </summary>
    private const string AppName = "Back Yard";

    private SettingsStore Load(string? exe = null, string? user = null, Dictionary<string, string?>? env = null, string[]? args = null, Dictionary<string, string?>? defaults = null)
    {
        var exePath = _folder.File("exe-settings.json");
        var userPath = _folder.File("user-settings.json");
        // Without text no file is written, but the path is still passed on, so the store also has
        // to cope with files that do not exist.
        if (exe is not null)
            File.WriteAllText(exePath, exe);
        if (user is not null)
            File.WriteAllText(userPath, user);
        return SettingsStore.Load(new SettingsSources
        {
            AppName = AppName,
            Defaults = defaults ?? [],
            ExecutableSettingsFile = exePath,
            UserSettingsFile = userPath,
            Environment = env ?? [],
            Arguments = args ?? [],
        }, new EngineLog(_sink));
    }

    [Fact]
    public void WithoutSources_EverySettingHasItsDefault()
    {
        var settings = Load();

        // Compared by value with a freshly made object, so it covers the defaults of the whole
        // section.
        Assert.Equal(new TrackerSettings(), settings.Tracker);
        Assert.StartsWith("http://127.0.0.1", settings.Tracker.BaseAddress);
        Assert.Equal((0, ""), (settings.Sdk.GameId, settings.Sdk.SecretKey));
        Assert.Equal((1280, 720, true), (settings.Window.Width, settings.Window.Height, settings.Window.VSync));
        Assert.False(settings.Network.Offline);
        Assert.Equal((AppName, ""), (settings.App.Name, settings.App.Identifier));
        Assert.EndsWith(AppName, settings.DataFolder);
    }

    [Fact]
    public void LaterSources_OverrideEarlierOnes_DefaultsThenExeThenUserThenEnvironmentThenFlags()
    {
        // The game id is set four times, as 1, 2, 3 and 4, and the flag wins. Width goes from 640
        // to 800 in the first file, height from 480 to 600 in the second. The input also covers a
        // trailing comma in JSON, a double underscore as section separator, a variable with
        // another app's prefix, and flags written with an equals sign, with a separate value or
        // alone.
        var settings = Load(
            defaults: new() { ["app:identifier"] = "com.example.yard", ["window:width"] = "640", ["window:height"] = "480" },
            exe: "{\"tracker\":{\"baseAddress\":\"http://exe\"},\"sdk\":{\"gameId\":1,\"secretKey\":\"exe\"},\"window\":{\"width\":800}}",
            user: "{\"sdk\":{\"gameId\":2,\"secretKey\":\"user\"}, \"window\": {\"height\": 600},}",
            env: new() { ["BACKYARD_SDK__GAMEID"] = "3", ["BACKYARD_STORAGE__DATAFOLDER"] = "/env/data", ["OTHERAPP_SDK__SECRETKEY"] = "other" },
            args: ["--sdk.gameId=4", "--window.vsync", "false", "--offline", "--headless", "level3"]);

        Assert.Equal("http://exe", settings.Tracker.BaseAddress);
        Assert.Equal(("user", 4), (settings.Sdk.SecretKey, settings.Sdk.GameId));
        // Headless is true although \"level3\" follows its flag, so that word is not taken as the
        // flag's value.
        Assert.Equal((800, 600, false, true), (settings.Window.Width, settings.Window.Height, settings.Window.VSync, settings.Window.Headless));
        Assert.Equal("/env/data", settings.DataFolder);
        Assert.Equal("com.example.yard", settings.App.Identifier);
        Assert.True(settings.Network.Offline);
    }

    [Fact]
    public void ANestedSection_BindsToARecordOfTheCallersOwn()
    {
        var settings = Load(exe: "{\"sdk\":{\"gameSettings\":{\"appStoreId\":\"123\",\"trackProgress\":true,\"minClientVersion\":1.5}}}");

        // Camel-case keys fill the record's public fields, converted to string, bool and float. A
        // field without a key keeps its initial value.
        var record = settings.Bind<CallerRecord>(SdkSettings.GameSettingsSection);

        Assert.Equal(("123", true, 1.5f, "kept"), (record.AppStoreId, record.TrackProgress, record.MinClientVersion, record.Untouched));
    }

    [Fact]
    public void AnUnreadableFileOrABadValue_IsLoggedAndSkipped_NotThrown()
    {
        var settings = Load(exe: "{ not json", user: "{\"window\":{\"width\":\"wide\",\"height\":500}}");

        // The bad width falls back to 1280 while the height beside it is still used, and the
        // broken first file does not stop the second from being read.
        Assert.Equal((1280, 500), (settings.Window.Width, settings.Window.Height));
        Assert.Contains(_sink.At(LogLevel.Warning), e => e.Text.Contains("exe-settings.json"));
        Assert.Contains(_sink.At(LogLevel.Warning), e => e.Text.Contains("window:Width"));
    }

    public sealed class CallerRecord
    {
        public string AppStoreId = "";
        public bool TrackProgress;
        public float MinClientVersion;
        public string Untouched = "kept";
    }
}
