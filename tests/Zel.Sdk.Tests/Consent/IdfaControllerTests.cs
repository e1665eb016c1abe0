/*
 * Checks that on the desktop the authorization controller finishes its work without asking the
 * user anything. StartWith prepares an offline SDK, with stored remote settings where a case needs
 * them, and each test then calls the controller's static methods. Results are read from the
 * controller's status, the saved preferences and the log lines.
 */
using Zel.Sdk.Consent;
using Zel.Sdk.Core;
using Zel.Sdk.Tests.Support;

namespace Zel.Sdk.Tests.Consent;

/// <summary>Ad-tracking authorization on a platform without one (the desktop): what a try and a request do.</summary>
public class IdfaControllerTests
{
    /// <summary>
    /// The settings are stored before the SDK is created, so that they are already there when it
    /// starts. Null leaves the key unset, which tests the defaults. The caller owns the returned
    /// world and must dispose it.
    /// </summary>
    private static SdkWorld StartWith(string? storedSettings)
    {
        var world = new SdkWorld(online: false);
        if (storedSettings is not null)
            world.Preferences.SetString("settings", storedSettings);
        world.CreateSdk();
        ZelGmIDFAController.Initialize();
        ZelGm.Initialize(world.NewConfig());
        return world;
    }

    [Fact]
    public void Try_RunsTheCallbackAtOnce_AndLeavesNothingPending()
    {
        using var world = StartWith(null);
        var calls = 0;

        ZelGmIDFAController.TryToInitiateAuthorization(callback: () => calls++);
        // A callback still held from the try would run a second time here and bring the count to
        // two.
        ZelGmIDFAController.ExecuteCallback();

        Assert.Equal(1, calls);
        Assert.Equal(IDFAAuthorizationStatus.NotNecessary, ZelGmIDFAController.IDFAAuthorizationStatus);
        Assert.Contains("[DEBUG] [ZelGmIDFAController] : Request Authorization is ONLY avaliable in iOS", world.Lines);
    }

    /// <summary>
    /// With no stored settings the request is recorded, so the switch counts as on unless it is
    /// explicitly false.
    /// </summary>
    [Theory]
    // stored remote settings, whether the first request is recorded
    [InlineData(null, true)]
    [InlineData("""{"idfaAuthorizationEnabled":true}""", true)]
    [InlineData("""{"idfaAuthorizationEnabled":false}""", false)]
    public void Request_IsRecordedOnce_WhenTheRemoteSwitchAllowsIt(string? settings, bool recorded)
    {
        using var world = StartWith(settings);
        // Counts afresh on each call, so the total after the first request can be compared with
        // the total after the second.
        var logLines = () => world.Lines.Count(l => l.Contains("ONLY avaliable in iOS", StringComparison.Ordinal));

        ZelGmIDFAController.RequestAuthorization();
        var afterFirst = logLines();
        // Uses other arguments than the first call, which must make no difference: a request
        // already recorded is not logged again, and a disabled one stays silent.
        ZelGmIDFAController.RequestAuthorization(atStart: true, isInitial: true);

        Assert.Equal(recorded, ZelGmIDFAController.IDFAAuthorizationRequested);
        Assert.Equal(recorded ? 1 : 0, world.Preferences.GetInt("idfaAuthorizationRequested"));
        Assert.Equal(recorded ? 1 : 0, afterFirst);
        Assert.Equal(afterFirst, logLines());
    }

    [Fact]
    public void OnTheDesktop_TheCustomOverlayNeverOpens_EvenWhenTheRemoteSettingsAskForIt()
    {
        using var world = StartWith("""{"idfaAuthorizationWithCustomUi":true,"idfaAuthorizationEnabled":true}""");
        var overlays = 0;
        var statuses = 0;
        ZelGmIDFAController.IDFACustomUiAuthorizationInitiated += (_, _) => overlays++;
        ZelGmIDFAController.AuthorizationStatusChanged += _ => statuses++;

        ZelGmIDFAController.TryToInitiateAuthorization(overrideInterval: true, atStart: true);
        ZelGmIDFAController.RequestAuthorization(atStart: true, isInitial: true);
        // Leaves time for an event raised later than the calls themselves, so the zero counts also
        // rule out a delayed overlay or status change.
        world.Host.RunFor(1);

        Assert.Equal(0, overlays);
        Assert.Equal(0, statuses);
        Assert.Equal(IDFAAuthorizationStatus.NotNecessary, ZelGmIDFAController.IDFAAuthorizationStatus);
    }
}
