using Engine.Rendering;
using Engine.Mathematics;
using Engine.Raylib.Hosting;
using Engine.UI;
using YardDash.Art;
using Zel.Navigation.Views;

namespace YardDash.Tests.CommonScreens;

/// <summary>
/// Opens a real 1280×720 window (on Xvfb when no display is set) on each common screen in turn, once it has
/// scaled in, and keeps a screenshot of each with where the layout put each card and the consent overlay's buttons
/// (UI pixels, y up). The pictures stay in the test output's "screenshots" folder for a look. Raylib runs on a
/// thread of its own, within a time limit.
/// </summary>
public sealed class CommonScreensWindowFixture : IDisposable
{
    /// <summary>The colour of the sky behind the screens, where no card covers it.</summary>
    public static readonly Color Sky = ArtPalette.SkyHorizon;

    public static readonly string[] Screens =
    [
        CommonContentTypes.IDFAAuthorizationOverlay, CommonContentTypes.UpdateRequiredPopup,
        CommonContentTypes.LoadingOverlay, CommonContentTypes.NoInternetOverlay,
    ];

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private const int FramesToOpen = 30;

    // The glow fades out over the first 0.6 s and back over the next: shot at its brightest.
    private const int FramesToGlow = 30;
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("yarddash-common-screens-window-").FullName;
    private readonly VirtualDisplay? _display;
    private readonly Dictionary<string, PixelImage> _shots = [];

    public CommonScreensWindowFixture()
    {
        Folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(Folder);
        _display = VirtualDisplay.EnsureDisplay();
        WindowThread.RunOrThrow("common screens window", Run, Limit);
    }

    /// <summary>Where the screenshots are kept, one PNG per content type.</summary>
    public string Folder { get; }

    /// <summary>Where each screen's card lies.</summary>
    public Dictionary<string, Rect> Cards { get; } = [];

    public Rect AllowButton { get; private set; }

    public Rect LaterButton { get; private set; }

    public PixelImage Shot(string contentType) => _shots[contentType];

    public void Dispose()
    {
        _display?.Dispose();
        Directory.Delete(_dataFolder, recursive: true);
    }

    private void Run()
    {
        using var scene = new CommonScreensScene();
        PaintGameBehind(scene);
        using (var host = new WindowHost(scene.World, new WindowOptions { Width = 1280, Height = 720, TargetFrameRate = 0, VSyncCount = 0, DataFolder = _dataFolder }))
        {
            foreach (var screen in Screens)
                Shoot(host, scene, screen);
        }

        foreach (var screen in Screens)
            _shots[screen] = PixelImage.Load(FileFor(screen));
    }

    private void Shoot(WindowHost host, CommonScreensScene scene, string contentType)
    {
        // The world keeps the scene's manual clock: its frames move the animations, the window's draw them.
        var opened = false;
        var view = scene.Open(contentType);
        view.Opened += () => opened = true;
        scene.Step(FramesToOpen);
        if (contentType == CommonContentTypes.IDFAAuthorizationOverlay)
            scene.Step(FramesToGlow);
        if (!opened)
            throw new InvalidOperationException($"{contentType} did not finish opening within {FramesToOpen} frames.");
        host.RunFrame();
        Cards[contentType] = view.Transform.Find("Card")!.GetComponent<RectTransform>()!.WorldRect;
        if (contentType == CommonContentTypes.IDFAAuthorizationOverlay)
        {
            AllowButton = scene.Consent.AllowButton!.GetComponent<RectTransform>()!.WorldRect;
            LaterButton = scene.Consent.LaterButton!.GetComponent<RectTransform>()!.WorldRect;
        }

        AppWindow.For(scene.World).RequestScreenshot(FileFor(contentType));
        host.RunFrame();
        if (contentType == CommonContentTypes.UpdateRequiredPopup)
            scene.Popups.CloseNow();
        else
            scene.Overlays.Close();
        scene.Step(FramesToOpen);
        host.RunFrame();
    }

    /// <summary>A sky and a lawn on a canvas below the screens, standing in for the race the screens dim.</summary>
    private static void PaintGameBehind(CommonScreensScene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene.World, "Game", sortOrder: 0);
        UiFactory.CreateStretched(canvas.Transform, "Sky").GameObject.AddComponent<Image>().Color = Sky;
        var lawn = UiFactory.CreateStretched(canvas.Transform, "Lawn");
        lawn.AnchorMax = new System.Numerics.Vector2(1f, 0.4f);
        lawn.GameObject.AddComponent<Image>().Color = ArtPalette.Grass;
    }

    private string FileFor(string contentType) => Path.Combine(Folder, contentType + ".png");
}
