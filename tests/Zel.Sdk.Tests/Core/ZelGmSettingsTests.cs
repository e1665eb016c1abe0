using Engine.Configuration;
using Engine.Logging;
using Zel.Sdk.Core;

namespace Zel.Sdk.Tests.Core;

public class ZelGmSettingsTests
{
    [Fact]
    public void From_ReadsTheGamesSettingsAndKeepsTheSecretOutOfItsText()
    {
        var store = new SettingsStore(
            new Dictionary<string, string?>
            {
                ["sdk:gameId"] = "17",
                ["sdk:secretKey"] = "very-secret-value",
                ["tracker:baseAddress"] = "https://tracker.example.org/tracker",
                ["sdk:gameSettings:appStoreId"] = "1234567",
                ["sdk:gameSettings:persistentProgressEnabled"] = "true",
            },
            new EngineLog(new MemoryLogSink()));

        var settings = ZelGmSettings.From(store);

        Assert.Equal(17, settings.GameId);
        Assert.Equal("very-secret-value", settings.SecretKey);
        Assert.Equal("https://tracker.example.org/tracker", settings.TrackerUrl);
        Assert.Equal("1234567", settings.GameSettings.AppStoreId);
        Assert.True(settings.GameSettings.PersistentProgressEnabled);
        Assert.DoesNotContain("very-secret-value", settings.ToString());
        Assert.Contains("GameId = 17", settings.ToString());

        var record = settings.CreateGameSettings("store-id");
        Assert.Equal("store-id", record.AppStoreId);
        Assert.True(record.LegacyMarketingEnabled);
        Assert.False(record.SubscriptionEnabled);
        Assert.True(record.PersistentProgressEnabled);
    }

    [Fact]
    public void From_WithoutSettingsPointsAtALocalTrackerAndHasNoIdentity()
    {
        var settings = ZelGmSettings.From(new SettingsStore([], new EngineLog(new MemoryLogSink())));

        Assert.Equal(0, settings.GameId);
        Assert.Equal("", settings.SecretKey);
        Assert.StartsWith("http://127.0.0.1:", settings.TrackerUrl);
        Assert.EndsWith("/tracker", settings.TrackerUrl);
    }
}
