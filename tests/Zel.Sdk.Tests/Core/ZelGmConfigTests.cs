using System.Globalization;
using Zel.Sdk.Core;
using Zel.Sdk.Tests.Support;

namespace Zel.Sdk.Tests.Core;

public class ZelGmConfigTests
{
    private static readonly DateTimeOffset Evening = new(2026, 3, 5, 23, 30, 0, TimeSpan.Zero);

    [Fact]
    public void FirstLaunch_MarksFirstSessionAndStoresTodaysDate()
    {
        using var world = new SdkWorld(start: Evening);

        var config = world.NewConfig();

        Assert.True(config.IsFirstSession);
        Assert.True(world.Preferences.HasKey(ZelGmPreferenceKeys.IsFirstTime));
        Assert.Equal(0, world.Preferences.GetInt(ZelGmPreferenceKeys.IsFirstTime, -1));
        Assert.Matches("^0?5 March 2026$", world.Preferences.GetString(ZelGmPreferenceKeys.InitialLaunchTime));
        Assert.Equal(0, config.UserAge);
        world.Relaunch();
        Assert.True(world.Preferences.HasKey(ZelGmPreferenceKeys.IsFirstTime), "the first launch's facts are saved at once");
        Assert.Equal("device-0001", world.Preferences.GetString(ZelGmPreferenceKeys.DeviceId));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void SecondLaunch_IsNotFirstWhateverTheMarkerHolds_AndKeepsTheFirstDate(int marker)
    {
        using var world = new SdkWorld(start: Evening);
        world.NewConfig();
        world.Preferences.SetInt(ZelGmPreferenceKeys.IsFirstTime, marker);
        world.Preferences.Save();
        world.Relaunch();
        world.Host.Clock.Advance(TimeSpan.FromDays(3));

        var second = world.NewConfig();

        Assert.False(second.IsFirstSession);
        Assert.Matches("^0?5 March 2026$", world.Preferences.GetString(ZelGmPreferenceKeys.InitialLaunchTime));
        Assert.Equal(3, second.UserAge);
    }

    [Theory]
    // The age counts from midnight of the first-launch date, not from the launch itself.
    [InlineData(0, 29, 0)]
    [InlineData(0, 30, 1)]
    [InlineData(1, 29, 1)]
    [InlineData(1, 31, 2)]
    public void UserAge_CountsWholeDaysSinceMidnightOfTheFirstLaunchDate(int days, int extraMinutes, int expected)
    {
        using var world = new SdkWorld(start: Evening);
        world.NewConfig();
        world.Host.Clock.Advance(TimeSpan.FromDays(days) + TimeSpan.FromMinutes(extraMinutes));

        Assert.Equal(expected, world.NewConfig().UserAge);
    }

    [Theory]
    [InlineData("5 March 2026", 2)]
    [InlineData("05 March 2026", 2)]
    [InlineData("not a date", 0)]
    [InlineData("", 0)]
    public void StoredFirstLaunchDate_ReadsBothDayFormsAndUnreadableTextAsNow(string stored, int expectedAge)
    {
        using var world = new SdkWorld(start: Evening.AddDays(2));
        world.Preferences.SetInt(ZelGmPreferenceKeys.IsFirstTime, 0);
        world.Preferences.SetString(ZelGmPreferenceKeys.InitialLaunchTime, stored);

        Assert.Equal(expectedAge, world.NewConfig().UserAge);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    [InlineData("ja-JP")]
    public void DatesAreStoredInBritishEnglishAndReadBackOnADeviceThatWritesDatesDifferently(string deviceCulture)
    {
        var before = CultureInfo.CurrentCulture;
        var beforeUi = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(deviceCulture);
            using var world = new SdkWorld(start: Evening);
            var first = world.NewConfig();
            first.LastActiveAt = world.UtcNow.AddDays(1);
            world.Preferences.Save();
            world.Relaunch();
            world.Host.Clock.Advance(TimeSpan.FromDays(4));

            var second = world.NewConfig();

            Assert.Matches("^0?5 March 2026$", world.Preferences.GetString(ZelGmPreferenceKeys.InitialLaunchTime));
            Assert.Matches("^0?6 March 2026$", world.Preferences.GetString(ZelGmPreferenceKeys.LastActiveAt));
            Assert.Equal(4, second.UserAge);
            Assert.Equal(new DateTime(2026, 3, 6, 0, 0, 0, DateTimeKind.Utc), second.LastActiveAt);
            Assert.Equal(deviceCulture, CultureInfo.CurrentCulture.Name);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
            CultureInfo.CurrentUICulture = beforeUi;
        }
    }

    [Fact]
    public void LastActiveAt_ReadsAsNowWhenNeverStored()
    {
        using var world = new SdkWorld(start: Evening);

        Assert.Equal(world.UtcNow, world.NewConfig().LastActiveAt);
    }

    [Fact]
    public void DeviceId_IsTakenFromTheDeviceOnceAndKeptAfterwards()
    {
        using var world = new SdkWorld();
        world.Device.DeviceUniqueId = "first-device-id";
        Assert.Equal("first-device-id", world.NewConfig().DeviceId);

        world.Device.DeviceUniqueId = "changed-device-id";
        var requestsBefore = world.Device.DeviceIdRequests;
        Assert.Equal("first-device-id", world.NewConfig().DeviceId);
        Assert.Equal(requestsBefore, world.Device.DeviceIdRequests);

        world.Preferences.DeleteKey(ZelGmPreferenceKeys.DeviceId);
        Assert.Equal("changed-device-id", world.NewConfig().DeviceId);
        Assert.Equal("changed-device-id", world.Preferences.GetString(ZelGmPreferenceKeys.DeviceId));
    }

    [Fact]
    public void AdvertisingId_LimitedIdAfterARealOneKeepsTheRealOneAndRaisesNothing()
    {
        using var world = new SdkWorld();
        var raised = 0;
        ZelGmConfig.AdvertisingIdReceived += () => raised++;
        var config = world.NewConfig();
        Assert.Null(config.AdvertisingId);
        Assert.False(config.IsAdvertisingIdReceived);

        world.Device.DeliverAdvertisingId("6f1c2b7e-0000-4000-8000-00000000abcd");
        Assert.Equal(1, raised);
        Assert.True(config.IsAdvertisingIdReceived);

        var later = world.NewConfig();
        world.Device.DeliverAdvertisingId(ZelGmConfig.LimitedAdvertisingId, trackingEnabled: false);

        Assert.True(later.IsAdvertisingIdReceived);
        Assert.Equal(1, raised);
        Assert.Equal("6f1c2b7e-0000-4000-8000-00000000abcd", later.AdvertisingId);
        Assert.Equal("6f1c2b7e-0000-4000-8000-00000000abcd", world.Preferences.GetString(ZelGmPreferenceKeys.AdvertisingId));
    }

    [Theory]
    [InlineData("2.10", 2.1f)]
    [InlineData("2.1", 2.1f)]
    [InlineData("1.4", 1.4f)]
    [InlineData("3", 3f)]
    [InlineData("1.2.3", 0f)]
    public void ClientVersion_ReadsTheVersionAsOneDecimalNumberOnEveryDeviceCulture(string version, float expected)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            using var world = new SdkWorld();
            world.Device.AppVersion = version;

            Assert.Equal(expected, world.NewConfig().ClientVersion);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void StoredFlags_ReadTrueOnlyForTheInteger1()
    {
        using var world = new SdkWorld();
        var config = world.NewConfig();
        Assert.False(config.IsPushTokenSent);

        config.IsPushTokenSent = true;
        config.IsAdvertisingIdUpdated = true;
        Assert.Equal(1, world.Preferences.GetInt(ZelGmPreferenceKeys.IsPushTokenSent));
        Assert.True(config.IsAdvertisingIdUpdated);

        world.Preferences.SetInt(ZelGmPreferenceKeys.IsAttributionUpdated, 2);
        Assert.False(config.IsAttributionUpdated);
        config.IsPushTokenSent = false;
        Assert.Equal(0, world.Preferences.GetInt(ZelGmPreferenceKeys.IsPushTokenSent, -1));
    }
}
