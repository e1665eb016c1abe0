using System.Numerics;
using Engine.Configuration;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Net;
using Engine.Services;
using Engine.Storage;
using Engine.UI;
using YardDash.Art;
using YardDash.Composition.CommonScreens;
using YardDash.Game.CommonUi;
using Zel.Navigation.Managers;
using Zel.Navigation.Views;
using Zel.Sdk.Consent;
using Zel.Sdk.Controller;
using Zel.Sdk.Core;
using Zel.Sdk.Facebook;

namespace YardDash.Tests.CommonScreens;

/// <summary>
/// A headless 1280×720 world composed as the game composes its common screens: a canvas laid out for 1920×1080
/// that follows the height, the popup and overlay managers on it, the four screens registered through
/// <see cref="CommonScreenViews.Register"/>, the start-up hooks, storage in a temporary folder, the browser
/// replaced by a recorder and the SDK offline. A window can later be opened on the same world.
/// </summary>
public sealed class CommonScreensScene : IDisposable
{
    public const float FrameTime = 1f / 50f;

    private readonly string _folder = Directory.CreateTempSubdirectory("yarddash-common-screens-").FullName;

    public CommonScreensScene()
    {
        Host = new HeadlessHost(log: new EngineLog(new MemoryLogSink()));
        World.SetService(new SettingsStore(new Dictionary<string, string?>
        {
            ["app:version"] = "1.0",
            ["app:identifier"] = "com.example.yard",
            ["storage:dataFolder"] = _folder,
        }, World.Log));
        StorageService.Install(World, _folder, secureKey: "test-key-for-the-common-screens");
        World.SetService(new Reachability { Override = NetworkReachability.ReachableViaLocalAreaNetwork });
        AppService.For(World).UrlLauncher = Browser;
        DisplayService.UseHost(World, new HeadlessDisplay(1280, 720, 96f));
        UiScreen.For(World).SetSize(1280, 720);
        InputState.For(World).Source = Input;

        CommonUiController.Initialize();
        ZelGmIDFAController.Initialize();
        ZelFacebookController.Initialize();

        World.BeginConstruction();
        var canvas = UiFactory.CreateCanvas(World, "CommonUiCanvas", 10);
        var scaler = canvas.GameObject.GetComponent<CanvasScaler>()!;
        scaler.ReferenceResolution = new Vector2(1920f, 1080f);
        scaler.MatchWidthOrHeight = 1f;
        Canvas = canvas;
        Popups = UiFactory.CreateStretched(canvas.Transform, "Popups").GameObject.AddComponent<PopupManager>();
        Overlays = UiFactory.CreateStretched(canvas.Transform, "Overlays").GameObject.AddComponent<OverlayManager>();
        CommonScreenViews.Register(new ArtKit(), Popups, Overlays, canvas.Transform);
        var sdk = new GameObject(World, "ZelGm").AddComponent<ZelGmController>();
        sdk.Settings = new ZelGmSettings { GameId = 0, TrackerUrl = ZelGmSettings.LocalTrackerUrl };
        World.EndConstruction();
        Step();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public FakeInputSource Input { get; } = new();

    public RecordingUrlLauncher Browser { get; } = new();

    public Canvas Canvas { get; }

    public PopupManager Popups { get; }

    public OverlayManager Overlays { get; }

    public IDFAAuthorizationOverlay Consent => (IDFAAuthorizationOverlay)Overlays.GetOverlayView(CommonContentTypes.IDFAAuthorizationOverlay)!;

    public UpdateRequiredPopup UpdatePopup => (UpdateRequiredPopup)Popups.GetPopupView(CommonContentTypes.UpdateRequiredPopup)!;

    public void Step(int frames = 1) => Host.Step(frames, FrameTime);

    /// <summary>Opens a screen as the game does: the consent overlay as the SDK's request, the rest by content type.</summary>
    public ContentBase Open(string contentType)
    {
        switch (contentType)
        {
            case CommonContentTypes.UpdateRequiredPopup:
                Nav.Popup!.Open(contentType);
                return UpdatePopup;
            case CommonContentTypes.IDFAAuthorizationOverlay:
                Nav.Overlay!.Open(new IDFAAuthorizationOverlayParams(false, true, contentType, ignoreCloseButton: false, showBackgroundImage: true, animationEnabled: true));
                return Consent;
            default:
                Nav.Overlay!.Open(contentType);
                return Overlays.GetOverlayView(contentType)!;
        }
    }

    /// <summary>Moves the mouse onto an element's centre, presses and releases there.</summary>
    public void Click(Component element)
    {
        var centre = element.GetComponent<RectTransform>()!.WorldRect.Center;
        Input.MoveTo(centre);
        Step();
        Input.Press(centre);
        Step();
        Input.Release();
        Step();
    }

    /// <summary>The texts shown under a view (labels whose objects are active), as displayed.</summary>
    public static List<string> ShownTexts(ContentBase view) =>
        view.GameObject.GetComponentsInChildren<TextLabel>().Select(l => l.DisplayText).ToList();

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
