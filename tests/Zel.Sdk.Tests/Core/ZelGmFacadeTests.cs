using Zel.Sdk.Core;
using Zel.Sdk.Platform;
using Zel.Sdk.Tests.Support;

namespace Zel.Sdk.Tests.Core;

/// <summary>The facade's behaviour that needs no tracker: start conditions, the request form, store pages, clocks.</summary>
public class ZelGmFacadeTests
{
    [Fact]
    public void GameId0_StopsInitializationForGood()
    {
        using var world = new SdkWorld();
        world.CreateSdk();
        var statuses = new List<ZelGm.InitializationStatus>();
        ZelGm.StatusChanged += statuses.Add;

        ZelGm.Initialize(world.NewConfig(gameId: 0));
        world.Host.RunFor(30);

        Assert.Equal(ZelGm.InitializationStatus.NotStarted, ZelGm.Status);
        Assert.Empty(statuses);
        Assert.Empty(world.Transport.Posts);
        Assert.Contains("[ZelGm] : Please change default gameId to a valid value!", world.Errors);
    }

    [Fact]
    public void OfflineAtStart_WaitsForAConnectionWithoutSending()
    {
        using var world = new SdkWorld(online: false);
        world.CreateSdk();

        ZelGm.Initialize(world.NewConfig());
        world.Host.RunFor(30);

        Assert.Equal(ZelGm.InitializationStatus.WaitingToConnectInternet, ZelGm.Status);
        Assert.Empty(world.Transport.Posts);
    }

    [Theory]
    // base address, why it is refused
    [InlineData("http://tracker.example.org/tracker", "plain http:// is allowed only to a loopback address, and 'tracker.example.org' is not one")]
    [InlineData("http://10.0.0.5:5080/tracker", "'10.0.0.5' is not one")]
    [InlineData("http://[fe80::1]:5080/tracker", "'fe80::1' is not one")]
    [InlineData("http://localhost.example.org/tracker", "'localhost.example.org' is not one")]
    [InlineData("http://player:hunter2@tracker.example.org/tracker", "'tracker.example.org' is not one")]
    [InlineData("ftp://127.0.0.1/tracker", "it is not an absolute https:// address")]
    [InlineData("tracker.example.org/tracker", "it is not an absolute https:// address")]
    public void PlainHttpToAnotherMachine_IsRefusedWithOneLineAtCreation_AndTheSdkStaysOfflineWithoutSending(string address, string reason)
    {
        using var world = new SdkWorld();
        var statuses = new List<ZelGm.InitializationStatus>();
        ZelGm.StatusChanged += statuses.Add;

        world.CreateSdk(address);
        ZelGm.Initialize(world.NewConfig());
        world.Host.RunFor(30);
        ZelGm.Initialize(world.NewConfig());
        world.Host.RunFor(1);

        var line = Assert.Single(world.Errors);
        Assert.StartsWith("The tracker address (tracker:baseAddress) is refused: ", line);
        Assert.Contains(reason, line);
        Assert.EndsWith("The SDK stays offline and sends nothing.", line);
        Assert.DoesNotContain("hunter2", line);
        Assert.Equal([ZelGm.InitializationStatus.WaitingToConnectInternet], statuses);
        Assert.Empty(world.Transport.Posts);
        Assert.False(ZelGm.IsInitialized);
    }

    [Theory]
    [InlineData("https://tracker.example.org/tracker")]
    [InlineData("HTTPS://tracker.example.org:8443/tracker")]
    [InlineData("https://10.0.0.5/tracker")]
    [InlineData("http://127.0.0.1:5080/tracker")]
    [InlineData("http://127.45.6.7/tracker")]
    [InlineData("http://[::1]:5080/tracker")]
    [InlineData("http://LocalHost:5080/tracker")]
    public void HttpsToAnyHostOrPlainHttpToLoopback_IsTaken(string address)
    {
        using var world = new SdkWorld();

        world.CreateSdk(address);

        Assert.Empty(world.Errors);
        Assert.Equal(address, ZelGm.ZelGmTrackerUrl);
    }

    [Fact]
    public void StatusChanged_IsRaisedOnlyWhenTheValueChanges()
    {
        using var world = new SdkWorld();
        var statuses = new List<ZelGm.InitializationStatus>();
        ZelGm.StatusChanged += statuses.Add;

        ZelGm.Status = ZelGm.InitializationStatus.Initializing;
        ZelGm.Status = ZelGm.InitializationStatus.Initializing;
        ZelGm.Status = ZelGm.InitializationStatus.Failed;

        Assert.Equal([ZelGm.InitializationStatus.Initializing, ZelGm.InitializationStatus.Failed], statuses);
    }

    [Fact]
    public void StatusChanged_AThrowingSubscriberIsLogged_AndLaterSubscribersStillHear()
    {
        using var world = new SdkWorld();
        var statuses = new List<ZelGm.InitializationStatus>();
        ZelGm.StatusChanged += _ => throw new InvalidOperationException("listener broke");
        ZelGm.StatusChanged += statuses.Add;

        ZelGm.Status = ZelGm.InitializationStatus.Initializing;

        Assert.Equal([ZelGm.InitializationStatus.Initializing], statuses);
        Assert.Equal(ZelGm.InitializationStatus.Initializing, ZelGm.Status);
    }

    [Fact]
    public void CreateRequest_StartsWithTheCommonFieldsInOrder()
    {
        using var world = new SdkWorld(online: false);
        world.CreateSdk();
        ZelGm.Initialize(world.NewConfig(gameId: 1234, secretKey: "s3cr&t key"));

        var form = ZelGm.CreateRequest().AddField("extra", 1);

        Assert.Equal(
            [new("clientApiVersion", "1.1"), new("secretKey", "s3cr&t key"), new("gameId", "1234"), new KeyValuePair<string, string>("extra", "1")],
            form.Fields);
        Assert.Equal("clientApiVersion=1.1&secretKey=s3cr%26t+key&gameId=1234&extra=1", System.Text.Encoding.ASCII.GetString(form.Encode()));
    }

    [Theory]
    [InlineData(DevicePlatform.Android, "com.example.game", "https://play.google.com/store/apps/details?id=com.example.game")]
    [InlineData(DevicePlatform.IPhone, "1234567", "https://apps.apple.com/app/id1234567")]
    [InlineData(DevicePlatform.Other, "", "https://apps.apple.com/app/id")]
    public void OpenStorePage_OpensThePlatformsStoreWithTheStoreId(DevicePlatform platform, string storeId, string expectedUrl)
    {
        using var world = new SdkWorld();
        world.Device.Platform = platform;
        world.CreateSdk(gameSettings: new ZelGmGameSettings(storeId, true, false, false));

        ZelGm.OpenStorePage();

        Assert.Equal(expectedUrl, Assert.Single(world.Device.OpenedUrls));
    }

    [Fact]
    public void ServerTimeNow_IsDeviceTimeBeforeInitialization()
    {
        using var world = new SdkWorld();
        world.CreateSdk();
        world.Host.RunFor(2);

        Assert.False(ZelGm.IsInitialized);
        Assert.Equal(world.UtcNow, ZelGm.ServerTimeNow);
    }
}
