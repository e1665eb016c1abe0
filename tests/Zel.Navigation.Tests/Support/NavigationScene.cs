/*
 * Builds a small navigation world that tests drive frame by frame and then check through a
 * recorded event log. Create runs the constructor, which wires the managers, registers the views
 * and subscribes the recorder, and then steps once, so a test begins on frame 1. From there a test
 * calls the managers directly, moves time with Step or StepTo, and reads Events or EventsOf. Log
 * entries and StepTo use the same clock, the world's frame counter, so frame numbers in assertions
 * are absolute. Dispose ends the world and resets the static debug switch.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.UI;
using Zel.Foundation.Log;
using Zel.Navigation.Dimming;
using Zel.Navigation.Managers;
using Zel.Navigation.Views;

namespace Zel.Navigation.Tests.Support;

/// <summary>
/// A headless world with the three managers, their views built from registered templates, a dimming manager and
/// a recorder of every manager event with the frame it came in. Every popup but "D", and the overlay "X", have a
/// close button with a label beside it. Frames last 1/64 s, so 0.3 s of animation takes
/// 20 frames, 0.2 s takes 13 and the physics-step interval of 0.02 s takes 2.
/// </summary>
public sealed class NavigationScene : IDisposable
{
    /// <summary>
    /// A power of two, which a float holds exactly, so adding up frame times brings in no rounding
    /// error that could move the end of an animation by a frame. For example, 0.3 s is 19.2 frames
    /// and so ends on the 20th.
    /// </summary>
    public const float FrameTime = 1f / 64f;
    public const string MainMenu = CommonContentTypes.MainMenuPanel;
    public const string Shop = "Shop";
    public const string Home = "Home";
    public const string SilentPanel = "Silent";
    public const string AnimatedPanelType = "Animated";
    public const string SecondAnimatedPanelType = "Animated2";
    public const string LoadingOverlay = CommonContentTypes.LoadingOverlay;
    public const string OverlayX = "X";
    public const string StaticOverlay = "Static";
    public const string AsyncPopup = "Async";
    public const string PopupWithoutCloseButton = "D";
    public static readonly string[] PopupTypes = ["A", "B", "C", "D"];

    /// <summary>
    /// Kept in the order the events were raised. Events hands out this same list, so ClearEvents
    /// also empties a reference that a test took earlier.
    /// </summary>
    private readonly List<string> _events = [];

    /// <summary>
    /// The configure action runs once the managers, views and dimming are in place but before
    /// construction ends, so it can reach all of them. The recorder subscribes after that, so
    /// events raised inside configure are not in the log.
    /// </summary>
    private NavigationScene(Action<NavigationScene>? configure, bool debugLog)
    {
        Sink = new MemoryLogSink();
        Host = new HeadlessHost(log: new EngineLog(Sink));
        World = Host.World;
        // The switch is static and outlives the scene, so each scene sets it and Dispose turns it
        // off again.
        ZelLog.IsDebugModeOn = debugLog;
        World.BeginConstruction();
        var ui = new GameObject(World, "UI");
        Panels = AddManager<PanelManager>(ui, "Panels");
        Popups = AddManager<PopupManager>(ui, "Popups");
        Overlays = AddManager<OverlayManager>(ui, "Overlays");
        RegisterViews();
        Background = new GameObject(World, "Background").Transform;
        Background.SetParent(ui.Transform);
        Background.GameObject.SetActive(false);
        Dimming = ui.AddComponent<BlackenManager>();
        Dimming.PopupRoot = Popups.Transform;
        Dimming.OverlayRoot = Overlays.Transform;
        Dimming.BackgroundObject = Background;
        configure?.Invoke(this);
        World.EndConstruction();
        Record(Panels, "Panel");
        Record(Popups, "Popup");
        Record(Overlays, "Overlay");
        Popups.IncomingPopupScreen += () => Add("Popup.Incoming");
        Popups.AllPopupsClosed += () => Add("Popup.AllPopupsClosed");
    }

    public HeadlessHost Host { get; }

    public World World { get; }

    public MemoryLogSink Sink { get; }

    public PanelManager Panels { get; }

    public PopupManager Popups { get; }

    public OverlayManager Overlays { get; }

    public BlackenManager Dimming { get; }

    public Transform Background { get; }

    /// <summary>Every manager event so far, as "frame:Manager.Event(type)".</summary>
    public IReadOnlyList<string> Events => _events;

    public int Frame => World.Time.FrameCount;

    /// <summary>A scene that has run its first frame, so every manager has started.</summary>
    public static NavigationScene Create(Action<NavigationScene>? configure = null, bool debugLog = false)
    {
        var scene = new NavigationScene(configure, debugLog);
        scene.Step();
        // Drops the log lines of start-up only. Manager events raised in the first frame stay
        // recorded until ClearEvents.
        scene.Sink.Clear();
        return scene;
    }

    public void Step(int frames = 1) => Host.Step(frames, FrameTime);

    /// <summary>Steps until the given frame has run.</summary>
    public void StepTo(int frame)
    {
        // Does nothing when the frame has already been reached. The target is absolute, so
        // StepTo(21) from frame 11 runs ten frames.
        while (Frame < frame)
            Step();
    }

    /// <summary>
    /// The cast throws when the type was registered with another view class, so "Async" needs
    /// TestAsyncPopup and "A" to "D" need TestPopup.
    /// </summary>
    public T Popup<T>(string contentType) where T : PopupView => (T)Popups.GetPopupView(contentType)!;

    public TestPopup Popup(string contentType) => Popup<TestPopup>(contentType);

    /// <summary>The events whose name starts with the given text ("Popup", "Panel.Closed" …).</summary>
    public IEnumerable<string> EventsOf(string name) => _events.Where(e => e.Contains(":" + name, StringComparison.Ordinal));

    public void ClearEvents() => _events.Clear();

    public void Dispose()
    {
        ZelLog.IsDebugModeOn = false;
        Host.Dispose();
    }

    private static T AddManager<T>(GameObject ui, string name) where T : ContentManagerBase, new()
    {
        var obj = new GameObject(ui.World, name);
        obj.Transform.SetParent(ui.Transform);
        return obj.AddComponent<T>();
    }

    private static Template View<T>(string name) where T : ContentBase, new() => new(name, root => root.AddComponent<T>());

    /// <summary>A popup or overlay with a close button and a label shown beside it.</summary>
    private static Template ClosableView<T>(string name) where T : ContentBase, new() => new(name, root =>
    {
        var view = root.AddComponent<T>();
        // CloseButtonOf and CloseLabelOf find these two children by the names "Close" and
        // "CloseLabel", so a rename must be made in both places.
        var button = new GameObject(root.World, "Close").AddComponent<Button>();
        button.Transform.SetParent(root.Transform);
        var label = new GameObject(root.World, "CloseLabel");
        label.Transform.SetParent(root.Transform);
        // The button and label are linked through the concrete view type. A view that is neither a
        // popup nor an overlay would get both children but no link to them.
        switch (view)
        {
            case PopupView popup:
                popup.CloseButton = button;
                popup.CloseButtonElements.Add(label);
                break;
            case OverlayView overlay:
                overlay.CloseButton = button;
                overlay.CloseButtonElements.Add(label);
                break;
        }
    });

    /// <summary>The close button of a view built with one.</summary>
    public static Button CloseButtonOf(ContentBase view) => view.Transform.Find("Close")!.GameObject.GetComponent<Button>()!;

    /// <summary>
    /// Needs a view built by ClosableView, since the templates from View add no such child.
    /// </summary>
    public static GameObject CloseLabelOf(ContentBase view) => view.Transform.Find("CloseLabel")!.GameObject;

    private void RegisterViews()
    {
        // These panels raise Opened from within Open. The "Silent" panel below uses the plain
        // PanelView, so tests can see what happens when nothing reports it.
        foreach (var panel in new[] { MainMenu, Shop, Home })
            Panels.RegisterView(panel, View<ReportingPanel>(panel));
        Panels.RegisterView(SilentPanel, View<PanelView>(SilentPanel));
        Panels.RegisterView(AnimatedPanelType, View<AnimatedPanel>(AnimatedPanelType));
        Panels.RegisterView(SecondAnimatedPanelType, View<AnimatedPanel>(SecondAnimatedPanelType));
        foreach (var popup in PopupTypes)
            Popups.RegisterView(popup, popup == PopupWithoutCloseButton ? View<TestPopup>(popup) : ClosableView<TestPopup>(popup));
        Popups.RegisterView(AsyncPopup, ClosableView<TestAsyncPopup>(AsyncPopup));
        Overlays.RegisterView(LoadingOverlay, View<OverlayView>(LoadingOverlay));
        Overlays.RegisterView(OverlayX, ClosableView<OverlayView>(OverlayX));
        Overlays.RegisterView(StaticOverlay, View<OverlayView>(StaticOverlay));
    }

    private void Record(ContentManagerBase manager, string name)
    {
        manager.Opening += t => Add($"{name}.Opening({t})");
        manager.ActiveViewChanged += t => Add($"{name}.ActiveViewChanged({t})");
        manager.Opened += t => Add($"{name}.Opened({t})");
        manager.Closing += t => Add($"{name}.Closing({t})");
        manager.Closed += t => Add($"{name}.Closed({t})");
    }

    /// <summary>
    /// Reads the frame when the event fires. EventsOf looks for the colon followed by the name, so
    /// "21:Popup.Closing(A)" is found by "Popup.Closing", and a change to this format must be
    /// matched there.
    /// </summary>
    private void Add(string text) => _events.Add($"{Frame}:{text}");
}
