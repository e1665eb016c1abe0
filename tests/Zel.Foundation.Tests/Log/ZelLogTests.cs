/*
 * Checks which messages a ZelLog lets through and how each line looks, by writing through a logger
 * and reading the entries in the fixture's Sink. Two settings decide whether a message passes: the
 * static IsDebugModeOn switch and the logger's own DebugLevel. WriteAll sends one message per
 * severity for the tests that compare all four.
 */
using Engine.Logging;
using Zel.Foundation.Log;
using Zel.Foundation.Tests.Support;

namespace Zel.Foundation.Tests.Log;

public sealed class ZelLogTests : FoundationFixture
{
    /// <summary>
    /// None passes everything, Exception and Error act alike, and Special holds back even errors.
    /// </summary>
    public static TheoryData<DebugLevels, string[]> Thresholds => new()
    {
        { DebugLevels.None, ["debug", "info", "warning", "error"] },
        { DebugLevels.Debug, ["debug", "info", "warning", "error"] },
        { DebugLevels.Info, ["info", "warning", "error"] },
        { DebugLevels.Warning, ["warning", "error"] },
        { DebugLevels.Exception, ["error"] },
        { DebugLevels.Error, ["error"] },
        { DebugLevels.Special, [] },
    };

    private static void WriteAll(ZelLog log)
    {
        log.Debug("debug");
        log.Info("info");
        log.Warning("warning");
        log.Error("error");
    }

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void Threshold_PassesOnlyMessagesAtOrAboveIt(DebugLevels threshold, string[] written)
    {
        WriteAll(new ZelLog("Alpha", threshold));

        // Keeps what follows the first ": ", so "[Alpha] : info" becomes "info".
        Assert.Equal(written, Sink.Entries.Select(e => e.Text[(e.Text.IndexOf(": ", StringComparison.Ordinal) + 2)..]));
    }

    [Fact]
    public void DebugModeOff_WritesNothingWhateverTheThreshold()
    {
        // The switch is static and wins even over None, the threshold that passes all four
        // messages.
        ZelLog.IsDebugModeOn = false;
        WriteAll(new ZelLog("Alpha", DebugLevels.None));
        Assert.Empty(Sink.Entries);
    }

    /// <summary>
    /// The name brings its own trailing space and the context brings none, hence "[Alpha] : T" but
    /// "[Alpha] [Beta]: T". Null and empty parts both vanish with their brackets.
    /// </summary>
    [Theory]
    [InlineData("Alpha", "", "[Alpha] : T")]
    [InlineData("Alpha", "Beta", "[Alpha] [Beta]: T")]
    [InlineData("", "", ": T")]
    [InlineData(null, "Beta", "[Beta]: T")]
    [InlineData("Alpha", null, "[Alpha] : T")]
    public void Line_CarriesComponentNameAndContext(string? name, string? prefix, string expected)
    {
        new ZelLog(name, DebugLevels.Info).Info("T", prefix);
        Assert.Equal(new LogEntry(LogLevel.Info, expected), Assert.Single(Sink.Entries));
    }

    [Fact]
    public void EachLevel_IsWrittenAtItsSeverity_DebugAsAMarkedWarning()
    {
        WriteAll(new ZelLog("Alpha", DebugLevels.Debug));

        Assert.Equal(
            [
                new LogEntry(LogLevel.Warning, "[DEBUG] [Alpha] : debug"),
                new LogEntry(LogLevel.Info, "[Alpha] : info"),
                new LogEntry(LogLevel.Warning, "[Alpha] : warning"),
                new LogEntry(LogLevel.Error, "[Alpha] : error"),
            ],
            Sink.Entries);
    }

    [Fact]
    public void ChangingOneLoggersLevel_LeavesOthersAlone()
    {
        var quiet = new ZelLog("Quiet", DebugLevels.Error);
        var chatty = new ZelLog("Chatty", DebugLevels.Error);
        chatty.DebugLevel = DebugLevels.Info;

        quiet.Info("hidden");
        chatty.Info("shown");

        Assert.Equal(["[Chatty] : shown"], Sink.Entries.Select(e => e.Text));
    }

    [Fact]
    public void ComponentName_ReadsBracketedAndStoresPlain()
    {
        var log = new ZelLog("", DebugLevels.Info);
        // An empty name reads back without brackets or space.
        Assert.Equal("", log.ComponentName);
        log.ComponentName = "Gamma";
        Assert.Equal("[Gamma] ", log.ComponentName);
    }
}
