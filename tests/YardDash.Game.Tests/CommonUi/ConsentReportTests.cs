/*
 * Checks the Facebook event that a consent decision produces, using a real in-process tracker so
 * that the SDK can register. Each test starts the tracker first and then a CommonUiScene pointed
 * at its address; disposal runs in reverse, so the scene goes before the server it talks to.
 * WaitFor steps frames until registration completes, and a decision made earlier is held until
 * then. The last test uses the same setup to check the overlay's texts from remote settings.
 */
using Zel.Sdk.Core;
using Zel.Sdk.Facebook;
using YardDash.Game.CommonUi;

namespace YardDash.Game.Tests.CommonUi;

/// <summary>The consent decision's report to Facebook, made once the SDK has registered with our tracker.</summary>
public sealed class ConsentReportTests
{
    /// <summary>
    /// Compared with the event's keys as a sequence, so a changed order fails as well as a missing
    /// or extra name.
    /// </summary>
    private static readonly string[] ParameterOrder = ["AbTestId", "AbTestGroup", "Result", "AtStart", "IsInitial", "Count"];

    [Fact]
    public async Task DecisionBeforeTheSdkIsInitialized_IsReportedAfterwards_WithItsParametersInOrder()
    {
        await using var tracker = await GameTracker.StartAsync();
        using var scene = new CommonUiScene(trackerUrl: tracker.Url);
        CommonUiScene.RequestConsent(true, false);
        scene.Step();

        // Calling the handler directly decides without stepping further frames, while the SDK is
        // still unregistered, as the next assertion confirms.
        scene.Consent.LaterClicked();
        Assert.False(ZelGm.IsInitialized);
        Assert.Empty(scene.ConsentReports);

        Assert.True(scene.WaitFor(() => ZelGm.IsInitialized && ZelFacebookController.IsActivated), "the SDK never registered with the tracker");
        var report = Assert.Single(scene.ConsentReports);
        Assert.Null(report.ValueToSum);
        Assert.Equal(ParameterOrder, report.Parameters!.Keys);
        // The types matter here: the two flags are sent as the strings "True" and "False", while
        // the test id, the group and the count are integers.
        Assert.Equal([GameTracker.AbTestId, GameTracker.AbTestGroup, "Later", "True", "False", 1], report.Parameters.Values);
        Assert.Contains(
            "[DEBUG] [IDFAAuthorizationOverlay] : Facebook - ATTCustomOverlay event Reported!\nAbTestId: 5\nAbTestGroup: 1\nResult: Later\nAtStart: True\nIsInitial: False\nShowCount: 1",
            scene.Sink.Entries.Select(e => e.Text));
    }

    /// <summary>
    /// All three launches share one folder, where the show count is kept. A scene given a folder
    /// doesn't delete it on disposal, so the count survives and the test must remove the folder
    /// itself in the finally block.
    /// </summary>
    [Fact]
    public async Task ShowCounter_GrowsAcrossLaunches_SoTheThirdDecisionReportsCount3()
    {
        await using var tracker = await GameTracker.StartAsync();
        var folder = Directory.CreateTempSubdirectory("yarddash-consent-launches-").FullName;
        try
        {
            var reports = new List<(object? Result, object? Count)>();
            foreach (var allow in new[] { false, false, true })
            {
                // Disposed at the end of each pass, so one launch is over before the next reads
                // the same data folder.
                using var scene = new CommonUiScene(folder, tracker.Url);
                Assert.True(scene.WaitFor(() => ZelGm.IsInitialized && ZelFacebookController.IsActivated), "the SDK never registered with the tracker");
                CommonUiScene.RequestConsent(false, true);
                scene.Step(20);
                if (allow)
                    scene.Click(CommonUiScene.AllowButtonCentre);
                else
                    scene.Click(CommonUiScene.LaterButtonCentre);

                var report = Assert.Single(scene.ConsentReports);
                reports.Add((report.Parameters!["Result"], report.Parameters["Count"]));
            }

            Assert.Equal([("Later", 1), ("Later", 2), ("Allow", 3)], reports);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Texts_ComeFromTheRemoteSettings_WhenTheTrackerSendsThem()
    {
        const string header = "<color=#FF0000>Say yes</color> to fewer random ads";
        // The header is pasted into hand-written JSON, so any quotes in it must be escaped; the
        // present text has none and passes through unchanged.
        await using var tracker = await GameTracker.StartAsync(remoteSettingsJson: "{\"idfaAuthorizationHeader\":\"" + header.Replace("\"", "\\\"") + "\",\"idfaAuthorizationDesc\":\"Most players do.\"}");
        using var scene = new CommonUiScene(trackerUrl: tracker.Url);
        Assert.True(scene.WaitFor(() => ZelGm.IsInitialized), "the SDK never registered with the tracker");
        scene.Step(5);

        CommonUiScene.RequestConsent(true, true);
        scene.Step();

        // Text keeps the markup as it was sent, while DisplayText is what remains once the tags
        // are removed.
        Assert.Equal(header, scene.Consent.HeaderText!.Text);
        Assert.Equal("Say yes to fewer random ads", scene.Consent.HeaderText.DisplayText);
        Assert.Equal("Most players do.", scene.Consent.DescriptionText!.Text);
    }
}
