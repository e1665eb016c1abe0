/*
 * Checks the device and application services: device id, system language, opening of addresses,
 * advertising id and quitting. Most tests build an AppService through Create, with a temporary
 * data folder, a log kept in memory and a machine id of their choosing. The others start a
 * HeadlessHost and go through the static SystemInfo and Application classes, which then answer for
 * that host's world. Where those could write data, StorageFolder points the settings at the
 * temporary folder first.
 */
using System.Globalization;
using Engine.Configuration;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Tests.Support;

namespace Engine.Tests.Device;

public sealed class AppServiceTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();
    private readonly List<Action> _posted = [];

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call makes a new service over the same folder, so equal ids from two calls come from
    /// the computation or the stored file, not from a value held in memory.
    /// </summary>
    private AppService Create(string? machineId, string identifier = "com.example.game", IUrlLauncher? launcher = null) =>
        new(new AppSettings { Identifier = identifier }, _folder.Path, new EngineLog(_sink), _posted.Add, launcher, () => machineId);

    [Fact]
    public void TheDeviceId_IsAStableHashOfTheMachineId_PerApp()
    {
        const string machineId = "4c4c4544004d3510804bb4c04f564433";
        var id = Create(machineId).DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, Create(machineId).DeviceUniqueIdentifier);
        Assert.NotEqual(id, Create(machineId, "com.example.other").DeviceUniqueIdentifier);
        Assert.NotEqual(id, Create("another-machine").DeviceUniqueIdentifier);
        // The first 8 characters of the machine id must not show up in the result, so it cannot be
        // a plain copy or a shortened form.
        Assert.DoesNotContain(machineId[..8], id);
    }

    [Fact]
    public void WithoutAMachineId_ARandomIdIsKeptInTheDataFolder()
    {
        var first = Create(null).DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", first);
        // An empty machine id counts as missing, just like null, and a second service must read
        // the stored id instead of making another.
        Assert.Equal(first, Create("").DeviceUniqueIdentifier);
        // The file holds the id alone, without even a line break, as the comparison is exact.
        Assert.Equal(first, File.ReadAllText(_folder.File(AppService.DeviceIdFileName)));
    }

    [Fact]
    public void ThisMachine_ReportsAModelAnOperatingSystemAndAnId()
    {
        using var host = new HeadlessHost();
        // Set before the id is read, because a machine without an id of its own would have one
        // stored in the data folder.
        StorageFolder(host);

        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.DeviceModel));
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.OperatingSystem));
        Assert.Matches("^[0-9a-f]{32}$", SystemInfo.DeviceUniqueIdentifier);
        Assert.Equal("1.0", Application.Version);
        // Parsed with the invariant culture, since a culture with a decimal comma would read "1.0"
        // differently.
        Assert.True(float.TryParse(Application.Version, NumberStyles.Float, CultureInfo.InvariantCulture, out _));
    }

    /// <summary>
    /// Both Chinese cases share a language and differ by script, so the name alone is not enough
    /// there. The empty name is the invariant culture, which counts as English, while a language
    /// outside the enum gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("de-DE", SystemLanguage.German)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.English)]
    public void TheSystemLanguage_IsTheCulturesLanguageByItsEnglishName(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromCulture(CultureInfo.GetCultureInfo(culture)));

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void OpenUrl_RefusesAnythingButWebAndMailAddresses(string url)
    {
        var launcher = new RecordingLauncher();

        Assert.False(Create("id", launcher: launcher).OpenUrl(url));
        Assert.Empty(launcher.Opened);
        // A refusal returns false and leaves exactly one warning, so the caller goes on without an
        // exception.
        Assert.Single(_sink.At(LogLevel.Warning));
    }

    [Fact]
    public void OpenUrl_HandsAWebAddressToTheLauncher()
    {
        var launcher = new RecordingLauncher();

        Assert.True(Create("id", launcher: launcher).OpenUrl("https://apps.example.com/app/id123?x=1&y=2"));
        Assert.Equal("https://apps.example.com/app/id123?x=1&y=2", Assert.Single(launcher.Opened).AbsoluteUri);
    }

    [Fact]
    public void TheSystemLauncher_PassesTheAddressAsOneArgument_NeverThroughAShell()
    {
        var start = SystemUrlLauncher.StartInfoFor(new Uri("https://example.com/a;rm -rf ~&b=$(id)"));

        // The checks below cover the open and xdg-open commands only; on Windows the test ends
        // once the start info has been built.
        if (OperatingSystem.IsWindows())
            return;
        Assert.False(start.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        // Uri turns the spaces into %20 but leaves ; & $ and the brackets. These would mean
        // something to a shell, so the address must travel as one entry in the argument list.
        Assert.Equal("https://example.com/a;rm%20-rf%20~&b=$(id)", Assert.Single(start.ArgumentList));
    }

    [Fact]
    public void TheAdvertisingIdRequest_AnswersOnTheNextFrameWithTheLimitedId()
    {
        using var host = new HeadlessHost();
        StorageFolder(host);
        (string Id, bool Tracking, string Error)? answer = null;

        Assert.True(Application.RequestAdvertisingIdentifierAsync((id, tracking, error) => answer = (id, tracking, error)));
        // The call only accepts the request; the callback must not run inside it, so callers can
        // finish their own setup before the answer comes.
        Assert.Null(answer);
        host.Step();

        Assert.Equal(("00000000-0000-0000-0000-000000000000", false, ""), answer);
    }

    [Fact]
    public void Quit_AsksTheWorldToQuit()
    {
        using var host = new HeadlessHost();

        // Application takes no world, so the request has to reach the host created just above.
        Application.Quit();

        Assert.True(host.World.QuitRequested);
    }

    private void StorageFolder(HeadlessHost host) =>
        host.World.SetService(new SettingsStore([new("storage:dataFolder", _folder.Path)]));

    /// <summary>
    /// Stands in for the system launcher: it keeps the addresses and reports success, so no browser
    /// opens and OpenUrl can return true.
    /// </summary>
    private sealed class RecordingLauncher : IUrlLauncher
    {
        public List<Uri> Opened { get; } = [];

        public bool Open(Uri address)
        {
            Opened.Add(address);
            return true;
        }
    }
}
