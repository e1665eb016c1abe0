/*
 * Starts the tracker with a minimum app version, lets the SDK register and checks whether the
 * update popup appears, then that neither its button nor Escape dismisses it.
 */
using Engine.Input;
using Zel.Navigation.Views;
using Zel.Sdk.Core;

namespace YardDash.Game.Tests.CommonUi;

/// <summary>The update-required popup as the SDK raises it from the tracker's minimum app version (the app is 1.2).</summary>
public sealed class UpdateRequiredPopupTests
{
    /// <summary>
    /// The app is 1.2, so a minimum of 1.5 demands an update, while an equal minimum of 1.2
    /// doesn't. With null the setting is left out of the tracker's JSON altogether.
    /// </summary>
    [Theory]
    [InlineData("1.5", true)]
    [InlineData("1.2", false)]
    [InlineData(null, false)]
    public async Task TooOldApp_GetsThePopup_WhoseButtonOpensTheStorePageInTheBrowserEachTime(string? minimumVersion, bool required)
    {
        await using var tracker = await GameTracker.StartAsync(minClientVersion: minimumVersion);
        using var scene = new CommonUiScene(trackerUrl: tracker.Url);
        Assert.True(scene.WaitFor(() => ZelGm.IsInitialized), "the SDK never registered with the tracker");
        scene.Step(30);

        Assert.Equal(required, scene.Popups.CompareActiveContentType(CommonContentTypes.UpdateRequiredPopup));
        if (!required)
            return;
        // Two clicks must give two browser launches, which needs the popup to stay open and its
        // button to stay live after the first.
        scene.Click(CommonUiScene.OkButtonCentre);
        scene.Click(CommonUiScene.OkButtonCentre);
        scene.TapKey(Key.Escape);
        scene.Step(30);

        Assert.Equal(["https://apps.apple.com/app/id" + GameTracker.AppStoreId, "https://apps.apple.com/app/id" + GameTracker.AppStoreId], scene.Browser.Opened);
        Assert.True(scene.Popups.CompareActiveContentType(CommonContentTypes.UpdateRequiredPopup));
        Assert.True(scene.UpdatePopup.GameObject.ActiveSelf);
    }
}
