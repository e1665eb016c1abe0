/*
 * Runs one open and close sequence against both the panel and the overlay manager and compares the
 * debug lines and the remembered previous view. The two case methods hide the different calls
 * behind delegates, so the test body is the same for both kinds.
 */
using Engine.Logging;
using Zel.Foundation.Log;
using Zel.Navigation.Managers;
using Zel.Navigation.Views;
using Zel.Navigation.Tests.Support;
using static Zel.Navigation.Tests.Support.NavigationScene;

namespace Zel.Navigation.Tests.Managers;

/// <summary>What the panel and overlay managers tell apart although they share their opening and closing.</summary>
public class SingleViewManagerTests
{
    public static TheoryData<string, string, string> Kinds => new()
    {
        // manager, its own logger's name, the kind its debug lines name
        { "panel", "PanelManager", "Panel" },
        { "overlay", "ContentManagerBase", "Overlay" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void OpenAndClose_WriteTheirDebugLinesToTheManagersOwnLogger_AndRememberThePreviousView(string manager, string logName, string kind)
    {
        using var scene = Create(debugLog: true);
        var (log, open, close, previous, contentType) = manager == "panel" ? PanelCase(scene) : OverlayCase(scene);
        // Raised before the view opens, so that the Opening line is recorded too.
        log.DebugLevel = DebugLevels.Debug;

        var view = open();
        Assert.Null(previous());
        close();

        Assert.Same(view, previous());
        // The debug lines arrive in the engine's log at Warning level and are told apart by their
        // [DEBUG] prefix, hence the filter on Warning.
        Assert.Equal(
            [
                $"[DEBUG] [{logName}] : Opening {kind}: {contentType}",
                $"[DEBUG] [{logName}] : Closing {kind}: {contentType}",
                $"[DEBUG] [{logName}] : {kind} Closed: {contentType}",
            ],
            scene.Sink.At(LogLevel.Warning).Select(e => e.Text));
    }

    /// <summary>
    /// Nothing is opened here; the delegates run only when the test calls them.
    /// </summary>
    private static (ZelLog Log, Func<ContentBase?> Open, Action Close, Func<ContentBase?> Previous, string ContentType) PanelCase(NavigationScene scene) =>
        (scene.Panels.Log, () => scene.Panels.Open(Shop), scene.Panels.Close, () => scene.Panels.PreviousPanelView, Shop);

    /// <summary>
    /// With animation disabled the overlay closes inside the call, so the "Closed" line appears
    /// without stepping any frames.
    /// </summary>
    private static (ZelLog Log, Func<ContentBase?> Open, Action Close, Func<ContentBase?> Previous, string ContentType) OverlayCase(NavigationScene scene) =>
        (scene.Overlays.Log, () => scene.Overlays.Open(new OverlayParams(StaticOverlay, animationEnabled: false)), scene.Overlays.Close, () => scene.Overlays.PreviousOverlayView, StaticOverlay);
}
