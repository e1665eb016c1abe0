/*
 * Checks how the managers report misuse: most situations write one log line and leave the state
 * alone, while asking for the view of an undefined type throws. A table maps each situation to an
 * arrangement, an action, the expected level and text, and whether state may change. One theory
 * runs every row: arrange, step, clear the log, take a snapshot, act, compare. The remaining tests
 * cover what the table can't express, such as exceptions, the log switch and a missing default
 * variation.
 */
using Engine.Logging;
using Zel.Navigation.Managers;
using Zel.Navigation.Tests.Support;
using Zel.Navigation.Views;
using static Zel.Navigation.Tests.Support.NavigationScene;

namespace Zel.Navigation.Tests.Managers;

public class FailureTableTests
{
    /// <summary>
    /// Arrange runs before the log is cleared, so its messages don't count; only what Act writes is
    /// compared with Level and Line. ChangesState marks the rows whose action legitimately alters
    /// the scene, which turns off the snapshot comparison for them.
    /// </summary>
    private sealed record Case(Action<NavigationScene> Arrange, Action<NavigationScene> Act, LogLevel Level, string Line, bool ChangesState = false);

    /// <summary>
    /// The rows are shared by all runs of the theory, so their delegates must work only on the
    /// scene passed to them and keep nothing between runs. An assertion inside Act, as in the
    /// restore row, also checks the return value of the call.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["open without parameters"] = new(_ => { }, s => s.Panels.Open((PanelParams?)null), LogLevel.Error,
            "[ContentManagerBase] : Content Params could NOT be found!"),
        ["content type not defined"] = new(_ => { }, s => s.Popups.Open("Nowhere"), LogLevel.Error,
            "[ContentManagerBase] : Content Definition could NOT be found!"),
        ["panel open while a panel is active"] = new(s => s.Panels.Open(Shop), s => s.Panels.Open(Home), LogLevel.Error,
            "[PanelManager] : Shop is ALREADY opened. Close it or use ChangePanel"),
        ["overlay open by content type while one is active"] = new(s => s.Overlays.Open(OverlayX), s => s.Overlays.Open(StaticOverlay), LogLevel.Error,
            "[ContentManagerBase] : Can NOT open Static overlay because X is ALREADY active!"),
        ["closing notification without an active view"] = new(_ => { }, s => s.Panels.ContentClosed(true), LogLevel.Error,
            "[ContentManagerBase] : ActiveView is NULL!"),
        ["opening notification without an active view"] = new(_ => { }, s => s.Overlays.ContentOpened(), LogLevel.Error,
            "[ContentManagerBase] : ActiveView is NULL!"),
        ["overlay close button with no active overlay"] = new(_ => { }, s => s.Overlays.CloseButtonClicked(), LogLevel.Error,
            "[ContentManagerBase] : ActivePopupView is NULL!"),
        ["definition added twice"] = new(_ => { }, s => s.Panels.AddDefinition(Shop, s.Panels.GetPanelView(Home)!), LogLevel.Error,
            "[ContentManagerBase] : Shop alreadys EXISTS in definitions!"),
        ["variation added on the fly"] = new(_ => { }, s => s.Panels.AddDefinition(Shop, s.Panels.GetPanelView(Home)!, "Dark"), LogLevel.Warning,
            "[ContentManagerBase] : Variation Dark does not exist. Adding new.", ChangesState: true),
        ["no-duplicate content type already waiting"] = new(s => { s.Popups.NoDuplicateList.List.Add("A"); s.Popups.Register("A"); }, s => s.Popups.Register("A"), LogLevel.Error,
            "[PopupManager] : Same content with type A exists in queue. Discarding..."),
        ["no-duplicate content type already active"] = new(s => { s.Popups.NoDuplicateList.List.Add("A"); s.Popups.Open("A"); }, s => s.Popups.Register("A"), LogLevel.Error,
            "[PopupManager] : Same content with type A exists in queue. Discarding..."),
        ["restore of a popup never opened"] = new(_ => { }, s => Assert.False(s.Popups.Restore("B")), LogLevel.Error,
            "[PopupManager] : ATTEMPTED TO RESTORE A POPUP NEVER OPENED BEFORE! THIS IS NOT ALLOWED!"),
        ["close by content type that is not active"] = new(s => s.Popups.Open("A"), s => s.Popups.Close("B"), LogLevel.Warning,
            "[PopupManager] : Popup is NOT active: B"),
        ["close now by content type that is not active"] = new(s => s.Popups.Open("A"), s => s.Popups.CloseNow("B"), LogLevel.Warning,
            "[PopupManager] : Popup is NOT active: B"),
        ["popup close button with no active popup"] = new(_ => { }, s => s.Popups.CloseButtonClicked(), LogLevel.Error,
            "[PopupManager] : ActivePopupView is NULL!"),
        ["closing an active popup"] = new(s => s.Popups.Open("A"), s => s.Popups.Close(), LogLevel.Warning,
            "[PopupManager] [Close]: Closing active view...", ChangesState: true),
        ["closing an active popup now"] = new(s => s.Popups.Open("A"), s => s.Popups.CloseNow(), LogLevel.Warning,
            "[PopupManager] [Close]: Closing active view Now!", ChangesState: true),
    };

    /// <summary>
    /// The theory receives only the key and looks the row up itself, because the delegates in a
    /// Case are not data that xUnit can serialize and show in a test name.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void EachListedSituation_WritesItsMessageAtItsLevel_AndChangesNothingElse(string situation)
    {
        var (arrange, act, level, line, changesState) = Cases[situation];
        using var scene = Create(debugLog: true);
        arrange(scene);
        // Frames must pass before the log is cleared and the snapshot taken, because a registered
        // popup opens only when the runner gets its turn. Otherwise its opening could be mistaken
        // for an effect of the action.
        scene.Step(3);
        scene.Sink.Clear();
        var before = Snapshot(scene);

        act(scene);

        // Compares the whole log, so a second message fails the test just as a missing one or a
        // wrong level does.
        Assert.Equal([new LogEntry(level, line)], scene.Sink.Entries);
        if (!changesState)
            Assert.Equal(before, Snapshot(scene));
    }

    /// <summary>
    /// Adding under an unknown variation creates that variation, whereas adding a type that the
    /// default variation already holds is refused. Home therefore still maps to its own view after
    /// the attempt to give it Shop's.
    /// </summary>
    [Fact]
    public void VariationAddedOnTheFly_HoldsTheNewDefinition_AndDefaultKeepsTheFirst()
    {
        using var scene = Create();
        var home = scene.Panels.GetPanelView(Home)!;

        scene.Panels.AddDefinition(Shop, home, "Dark");
        scene.Panels.AddDefinition(Home, scene.Panels.GetPanelView(Shop)!);

        Assert.Same(home, scene.Panels.Variations["Dark"][Shop]);
        Assert.Same(home, scene.Panels.Definitions[Home]);
    }

    /// <summary>
    /// Open logs an undefined type and returns, but these lookups throw. Restore belongs here too:
    /// for an undefined type it throws, while for a defined popup that was never opened it logs an
    /// error and returns false.
    /// </summary>
    [Theory]
    [InlineData("panel", "Content type Nowhere is not defined as a panel!")]
    [InlineData("popup", "Content type Nowhere is not defined as a popup!")]
    [InlineData("overlay", "Content type Nowhere is not defined as an overlay!")]
    [InlineData("restore", "Content type Nowhere is not defined as a popup!")]
    public void ViewRequestedForAnUndefinedType_IsRaisedToTheCaller(string manager, string message)
    {
        using var scene = Create();
        Action request = manager switch
        {
            "panel" => () => scene.Panels.GetPanelView("Nowhere"),
            "popup" => () => scene.Popups.GetPopupView("Nowhere"),
            "restore" => () => scene.Popups.Restore("Nowhere"),
            _ => () => scene.Overlays.GetOverlayView("Nowhere"),
        };

        Assert.Equal(message, Assert.Throws<KeyNotFoundException>(request).Message);
    }

    [Fact]
    public void Loggers_StaySilentUnlessTheSwitchIsOn()
    {
        // Create is called without debugLog, so two actions that write errors in the table above
        // must leave the log empty.
        using var scene = Create();

        scene.Panels.Open("Nowhere");
        scene.Popups.CloseButtonClicked();

        Assert.Empty(scene.Sink.Entries);
    }

    [Fact]
    public void MissingDefaultVariation_IsReportedAndAnEmptyOneTakesItsPlace()
    {
        using var scene = Create(debugLog: true);
        // With the default variation gone, the open call first reports that and puts an empty one
        // in its place. The search in that empty variation then fails, which gives the second
        // error and the null result.
        scene.Overlays.Variations.Remove(ContentManagerBase.DefaultVariation);

        Assert.Null(scene.Overlays.Open(OverlayX));

        Assert.Equal(
        [
            new LogEntry(LogLevel.Error, "[ContentManagerBase] : Variation Default definitions does not exist. Fallback to Default."),
            new LogEntry(LogLevel.Error, "[ContentManagerBase] : Content Definition could NOT be found!"),
        ], scene.Sink.Entries);
        Assert.Empty(scene.Overlays.Definitions);
    }

    /// <summary>
    /// Condenses the observable state into one string, so that a single comparison catches a change
    /// in any part of it. Null views print as nothing. The event count also reveals actions that
    /// leave the other values equal, such as registering another popup of a type that already
    /// waits.
    /// </summary>
    private static string Snapshot(NavigationScene scene)
    {
        var waiting = string.Join(",", PopupTypes.Where(scene.Popups.ExistsInQueue));
        var shown = string.Join(",", scene.World.FindObjectsByType<ContentBase>().Select(v => v.ContentType ?? v.Name));
        // Pairs each type with its view's name, so replacing a view under an existing key shows up
        // as well as adding a key.
        var definitions = string.Join(",", scene.Panels.Definitions.Select(d => d.Key + "=" + d.Value.Name));
        return $"panel={scene.Panels.ActiveView?.ContentType} popup={scene.Popups.ActiveView?.ContentType} overlay={scene.Overlays.ActiveView?.ContentType} " +
               $"waiting={waiting} shown={shown} definitions={definitions} variations={scene.Panels.Variations.Count} events={scene.Events.Count}";
    }
}
