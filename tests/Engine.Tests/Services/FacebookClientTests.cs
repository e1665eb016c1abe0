/*
 * Checks FacebookClient's start-up outcomes, its event log file and its show and hide callback.
 * The client gets a temporary folder, a log sink held in memory and a post delegate that merely
 * queues, so nothing it posts runs until a test calls RunPosted. Tests that need an initialised
 * client therefore call Init and then RunPosted before they log events.
 */
using System.Text.Json;
using Engine.Logging;
using Engine.Services;
using Engine.Tests.Support;

namespace Engine.Tests.Services;

public sealed class FacebookClientTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();
    /// <summary>
    /// Filled by the client through the delegate passed in the constructor and emptied by
    /// RunPosted.
    /// </summary>
    private readonly List<Action> _posted = [];
    private readonly FacebookClient _client;

    public FacebookClientTests() => _client = new FacebookClient(_folder.Path, new EngineLog(_sink), TimeProvider.System, _posted.Add);

    public void Dispose() => _folder.Dispose();

    private void RunPosted()
    {
        // The queue is copied and cleared first, so an action that posts another neither disturbs
        // the loop nor runs in the same round.
        var due = _posted.ToArray();
        _posted.Clear();
        foreach (var action in due)
            action();
    }

    /// <summary>
    /// A failed start still calls back but leaves the client uninitialised, so the callback alone
    /// does not mean success.
    /// </summary>
    [Theory]
    [InlineData(FacebookInitOutcome.Succeed, true, true)]
    [InlineData(FacebookInitOutcome.Fail, true, false)]
    [InlineData(FacebookInitOutcome.NeverAnswer, false, false)]
    public void Init_CallsBackLaterWithTheOutcomeSetForTheTest(FacebookInitOutcome outcome, bool callsBack, bool initialized)
    {
        _client.InitOutcome = outcome;
        var completed = 0;

        _client.Init(() => completed++, null);
        // Zero at this point proves that the callback is posted and not made inside Init.
        Assert.Equal(0, completed);
        RunPosted();

        Assert.Equal(callsBack ? 1 : 0, completed);
        Assert.Equal(initialized, _client.IsInitialized);
    }

    [Fact]
    public void EventsAfterInitialization_AreKeptAndAppendedAsJsonLines()
    {
        _client.Init(null, null);
        RunPosted();
        _client.AdvertiserTrackingEnabled = true;

        _client.ActivateApp();
        _client.LogAppEvent("FB_FirstOpen");
        _client.LogAppEvent("ATTCustomOverlay", 2.5f, new Dictionary<string, object?> { ["choice"] = "allow", ["count"] = 3 });

        Assert.Equal(["activateApp", "appEvent", "appEvent"], _client.Events.Select(e => e.Kind));
        // Each line must parse as a JSON document by itself.
        var lines = File.ReadAllLines(_client.EventLogPath).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Equal("FB_FirstOpen", lines[1].GetProperty("name").GetString());
        // Values that were not given are left out of the line altogether, not written as null.
        Assert.False(lines[1].TryGetProperty("valueToSum", out _));
        Assert.False(lines[1].TryGetProperty("parameters", out _));
        // 2.5 has an exact binary form, so the float survives the trip through text and compares
        // equal as a double.
        Assert.Equal(2.5, lines[2].GetProperty("valueToSum").GetDouble());
        Assert.Equal("allow", lines[2].GetProperty("parameters").GetProperty("choice").GetString());
        Assert.Equal(3, lines[2].GetProperty("parameters").GetProperty("count").GetInt32());
        Assert.True(lines[2].GetProperty("advertiserTrackingEnabled").GetBoolean());
    }

    [Fact]
    public void CallsBeforeInitialization_AreDroppedWithAWarning()
    {
        _client.ActivateApp();
        _client.LogAppEvent("FB_FirstOpen");

        Assert.Empty(_client.Events);
        Assert.False(File.Exists(_client.EventLogPath));
        // One warning per dropped call, and no log file is created for them.
        Assert.Equal(2, _sink.At(LogLevel.Warning).Count());
    }

    [Fact]
    public void ShowGame_CallsTheHideGameCallback()
    {
        var shown = new List<bool>();
        // The queue is not run in this test, so the callback has to work before initialisation has
        // completed.
        _client.Init(null, shown.Add);

        _client.ShowGame(false);
        _client.ShowGame(true);

        // The flag arrives unchanged and in call order: false when the game is to be hidden, true
        // when it is shown again.
        Assert.Equal([false, true], shown);
    }
}
