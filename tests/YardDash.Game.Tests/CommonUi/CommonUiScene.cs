using System.Numerics;
using Engine.Configuration;
using Engine.Core;
using Engine.Device;
using Engine.Mathematics;
using Engine.Net;
using Engine.Rendering;
using Engine.Services;
using Engine.Storage;
using Engine.UI;
using Zel.Foundation.Log;
using Zel.Navigation.Managers;
using Zel.Navigation.Views;
using Zel.Sdk.Consent;
using Zel.Sdk.Controller;
using Zel.Sdk.Core;
using Zel.Sdk.Facebook;
using YardDash.Game.CommonUi;
using YardDash.Game.Tests.Support;

namespace YardDash.Game.Tests.CommonUi;

/// <summary>
/// One launch of the game as far as the common screens go, on a data folder that later launches can reuse: the
/// app's settings (version, identifier, that folder), storage there, a network switch, the browser replaced by a
/// recorder, the start-up hooks (common screens, ad-tracking variables, Facebook) and a scene with the three
/// managers and the four screens built from minimal trees, plus the SDK controller pointed at a tracker (or at
/// none: game id 0 starts offline). Loggers are on and land in memory. Escape is wired as the composition wires
/// it: the common screens first, then the navigation framework.
/// </summary>
public sealed class CommonUiScene : UiScene
{
    public const string AppVersion = "1.2";
    public static readonly Color GlowColor = new(1f, 0.85f, 0.2f, 0.8f);
    public static readonly Vector2 OkButtonCentre = new(640f, 260f);
    public static readonly Vector2 LaterButtonCentre = new(490f, 160f);
    public static readonly Vector2 AllowButtonCentre = new(790f, 160f);

    private readonly bool _debugModeBefore = ZelLog.IsDebugModeOn;
    private readonly bool _ownsFolder;

    public CommonUiScene(string? folder = null, string? trackerUrl = null, bool online = true)
    {
        _ownsFolder = folder is null;
        Folder = folder ?? Directory.CreateTempSubdirectory("yarddash-common-ui-").FullName;
        ZelLog.IsDebugModeOn = true;
        World.SetService(new SettingsStore(new Dictionary<string, string?>
        {
            ["app:version"] = AppVersion,
            ["app:identifier"] = "com.example.yard",
            ["storage:dataFolder"] = Folder,
        }, World.Log));
        StorageService.Install(World, Folder, secureKey: "test-key-for-the-common-screens");
        Network = new Reachability { Override = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable };
        World.SetService(Network);
        AppService.For(World).UrlLauncher = Browser;
        AppWindow.For(World).BackRequested += OnBackRequested;
        WindowShortcuts.Install(World, Path.Combine(Folder, "Screenshots"), "YardDash");

        // The engine's start-up hooks, before the first scene wakes.
        CommonUiController.Initialize();
        ZelGmIDFAController.Initialize();
        ZelFacebookController.Initialize();

        World.BeginConstruction();
        Panels = UiFactory.CreateStretched(Root, "Panels").GameObject.AddComponent<PanelManager>();
        Popups = UiFactory.CreateStretched(Root, "Popups").GameObject.AddComponent<PopupManager>();
        Overlays = UiFactory.CreateStretched(Root, "Overlays").GameObject.AddComponent<OverlayManager>();
        Popups.RegisterView(CommonContentTypes.UpdateRequiredPopup, new Template("UpdateRequiredPopup", BuildUpdateRequiredPopup));
        Overlays.RegisterView(CommonContentTypes.LoadingOverlay, new Template("LoadingOverlay", BuildPlainOverlay<LoadingOverlay>));
        Overlays.RegisterView(CommonContentTypes.NoInternetOverlay, new Template("NoInternetOverlay", BuildPlainOverlay<NoInternetOverlay>));
        Overlays.RegisterView(CommonContentTypes.IDFAAuthorizationOverlay, new Template("IDFAAuthorizationOverlay", BuildConsentOverlay));
        var sdk = new GameObject(World, "ZelGm").AddComponent<ZelGmController>();
        sdk.Settings = trackerUrl is null
            ? new ZelGmSettings { GameId = 0, TrackerUrl = ZelGmSettings.LocalTrackerUrl }
            : new ZelGmSettings { GameId = GameTracker.GameId, SecretKey = GameTracker.SecretKey, TrackerUrl = trackerUrl };
        World.EndConstruction();
        Step();
    }

    public string Folder { get; }

    public Reachability Network { get; }

    public RecordingUrlLauncher Browser { get; } = new();

    public PanelManager Panels { get; }

    public PopupManager Popups { get; }

    public OverlayManager Overlays { get; }

    public IDFAAuthorizationOverlay Consent => (IDFAAuthorizationOverlay)Overlays.GetOverlayView(CommonContentTypes.IDFAAuthorizationOverlay)!;

    public UpdateRequiredPopup UpdatePopup => (UpdateRequiredPopup)Popups.GetPopupView(CommonContentTypes.UpdateRequiredPopup)!;

    public FacebookClient Facebook => FacebookClient.For(World);

    /// <summary>The "ATTCustomOverlay" events Facebook received, in order.</summary>
    public IEnumerable<FacebookAppEvent> ConsentReports => Facebook.Events.Where(e => e.Name == IDFAAuthorizationOverlay.ReportEventName);

    public int ShowCount => Preferences.GetInt(IDFAAuthorizationOverlay.DefaultTotalShowCountKey, -1);

    /// <summary>Steps zero-length frames (HTTP completes on real time meanwhile) until the condition holds; false after 20 s.</summary>
    public bool WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                return false;
            Host.Step(0f);
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Plays the SDK asking for the game's consent screen, which it never does on a desktop.</summary>
    public static void RequestConsent(bool openedAtStart, bool isInitial) =>
        ConsentHandlers<Action<bool, bool>>("CustomUiAuthorizationInitiated")?.Invoke(openedAtStart, isInitial);

    /// <summary>Plays the platform reporting a new consent status, which no desktop ever does.</summary>
    public static void ChangeConsentStatus(IDFAAuthorizationStatus status) =>
        ConsentHandlers<Action<IDFAAuthorizationStatus>>("AuthorizationStatusChanged")?.Invoke(status);

    // The SDK raises these events only where the platform has ad-tracking consent; its state is private to it.
    private static T? ConsentHandlers<T>(string eventName) where T : Delegate
    {
        var stateType = typeof(ZelGmIDFAController).Assembly.GetType("Zel.Sdk.Consent.IdfaState", throwOnError: true)!;
        var state = stateType.GetProperty("Current")!.GetValue(null)!;
        return (T?)stateType.GetProperty(eventName)!.GetValue(state);
    }

    /// <summary>Presses and releases the mouse over a point.</summary>
    public void Click(Vector2 at)
    {
        Press(at.X, at.Y);
        Release();
    }

    public override void Dispose()
    {
        base.Dispose();
        ZelLog.IsDebugModeOn = _debugModeBefore;
        if (_ownsFolder)
            Directory.Delete(Folder, recursive: true);
    }

    private void OnBackRequested()
    {
        if (!CommonUiController.HandleBackAction())
            Nav.HandleEscapeButton();
    }

    private static RectTransform Window(GameObject root, Vector2 size)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        root.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.95f);
        return rect;
    }

    private static void BuildUpdateRequiredPopup(GameObject root)
    {
        Window(root, new Vector2(600f, 400f));
        var popup = root.AddComponent<UpdateRequiredPopup>();
        UiFactory.CreateLabel(root.Transform, "Message", "A new version is out. Update to keep playing!", 32f, new Vector2(560f, 120f), new Vector2(0f, 80f));
        popup.OkButton = UiFactory.CreateButton(root.Transform, "Ok", new Vector2(240f, 80f), OkButtonCentre - new Vector2(640f, 360f), text: "UPDATE");
    }

    private static void BuildPlainOverlay<T>(GameObject root) where T : OverlayView, new()
    {
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        root.AddComponent<T>();
    }

    private static void BuildConsentOverlay(GameObject root)
    {
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        var overlay = root.AddComponent<IDFAAuthorizationOverlay>();
        overlay.GlowImage = UiFactory.CreateImage(root.Transform, "Glow", GlowColor, new Vector2(300f, 120f), AllowButtonCentre - new Vector2(640f, 360f));
        overlay.GlowImage.RaycastTarget = false;
        overlay.HeaderText = UiFactory.CreateLabel(root.Transform, "Header", "", 40f, new Vector2(900f, 120f), new Vector2(0f, 150f));
        overlay.DescriptionText = UiFactory.CreateLabel(root.Transform, "Description", "", 30f, new Vector2(900f, 80f), new Vector2(0f, 20f));
        overlay.LaterButton = UiFactory.CreateButton(root.Transform, "Later", new Vector2(240f, 90f), LaterButtonCentre - new Vector2(640f, 360f), text: "Later");
        overlay.AllowButton = UiFactory.CreateButton(root.Transform, "Allow", new Vector2(240f, 90f), AllowButtonCentre - new Vector2(640f, 360f), text: "Allow");
    }
}
