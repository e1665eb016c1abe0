using System.Numerics;
using Engine.Core;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using YardDash.Demo;

namespace Engine.Raylib.Tests.Support;

/// <summary>
/// Opens a real window (on Xvfb when no display is set), runs the demo scene, freezes it and saves screenshots
/// at render scale 1 and 0.5. Everything Raylib does happens on one thread of its own, which must finish within
/// a time limit so a stuck driver fails the tests instead of hanging them.
/// </summary>
public sealed class DemoWindowFixture : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "yarddash-render-" + Guid.NewGuid().ToString("N"));
    private readonly string _title = "Render test " + Guid.NewGuid().ToString("N");
    private readonly VirtualDisplay? _display;

    public DemoWindowFixture()
    {
        Directory.CreateDirectory(_folder);
        _display = VirtualDisplay.EnsureDisplay();
        WindowThread.RunOrThrow("demo window", Run, Limit);
    }

    public string FullScalePath => Path.Combine(_folder, "demo-1.0.png");

    public string HalfScalePath => Path.Combine(_folder, "demo-0.5.png");

    /// <summary>A magenta card whose mesh vertices move between two screenshots.</summary>
    public PixelImage CardBefore { get; private set; } = null!;

    public PixelImage CardAfter { get; private set; } = null!;

    public Vector2 CardCenterBefore { get; private set; }

    public Vector2 CardCenterAfter { get; private set; }

    /// <summary>A single still cyan particle: where it projects and its half size in pixels.</summary>
    public Vector2 ParticleCenter { get; private set; }

    public float ParticleHalfSize { get; private set; }

    public int ParticlesDrawn { get; private set; }

    /// <summary>Where an image showing a sprite loaded from a PNG file sits in the card screenshots.</summary>
    public PixelRect FileSprite { get; private set; }

    /// <summary>The demo after the window was resized to 960×540, and where the button went.</summary>
    public PixelImage Resized { get; private set; } = null!;

    public PixelRect ResizedButton { get; private set; }

    /// <summary>The demo world made to quit during the third frame of a run: frames run, and the quit calls seen.</summary>
    public int FramesBeforeQuit { get; private set; }

    public bool QuittingRaised { get; private set; }

    public bool QuitCallReached { get; private set; }

    /// <summary>The files a player's F12 left: in the screenshot folder, and anywhere in the working folder.</summary>
    public IReadOnlyList<string> F12Screenshots { get; private set; } = [];

    public IReadOnlyList<string> F12StrayFiles { get; private set; } = [];

    /// <summary>Why the key could not be sent, if it could not (the other render tests still run).</summary>
    public string? F12Failure { get; private set; }

    /// <summary>A still, half-transparent white particle in front of the sky.</summary>
    public Vector2 HazeCenter { get; private set; }

    /// <summary>Many small renderers over the demo, drawn batched and one by one.</summary>
    public BatchingScene Batching { get; private set; } = null!;

    /// <summary>Still renderers kept in a batch, three of them changed between two frames.</summary>
    public KeptBatchScene Kept { get; private set; } = null!;

    public PixelImage FullScale { get; private set; } = null!;

    public PixelImage HalfScale { get; private set; } = null!;

    /// <summary>The probe ball's centre in the screenshot (pixels from the top left) and its radius in pixels.</summary>
    public Vector2 ProbeCenter { get; private set; }

    public float ProbeRadius { get; private set; }

    public int MeshesDrawn { get; private set; }

    public int UiGraphicsDrawn { get; private set; }

    /// <summary>Where the layout put the GO! button, its label and the hint text, in screenshot pixels (top-left origin).</summary>
    public PixelRect Button { get; private set; }

    public PixelRect ButtonLabel { get; private set; }

    public PixelRect Hint { get; private set; }

    private void Run()
    {
        var world = new World();
        var scene = DemoScene.Build(world);

        // The runners stay on their marks: however slow the first frames are, the view stays the same.
        scene.Player.Speed = 0f;
        scene.Bot.Speed = 0f;
        var options = new WindowOptions { TargetFrameRate = 0, VSyncCount = 0, DataFolder = _folder, Title = _title };
        using (var host = new WindowHost(world, options))
        {
            for (var i = 0; i < 40; i++)
                host.RunFrame();

            // Freeze the scene so both screenshots show the same moment.
            world.Time.TimeScale = 0f;
            host.RunFrame();
            var window = AppWindow.For(world);
            window.RequestScreenshot(FullScalePath);
            host.RunFrame();
            MeshesDrawn = host.Stats.MeshesDrawn;
            UiGraphicsDrawn = host.UiGraphicsDrawn;
            MeasureProbe(scene, window);
            Button = PixelRect.FromScreen(scene.Ui.Button.GetComponent<Engine.UI.RectTransform>()!.WorldRect, window.Height);
            ButtonLabel = PixelRect.FromScreen(scene.Ui.ButtonLabel.RectTransform.WorldRect, window.Height);
            Hint = PixelRect.FromScreen(scene.Ui.Hint.RectTransform.WorldRect, window.Height);

            window.RenderScale = 0.5f;
            window.RequestScreenshot(HalfScalePath);
            host.RunFrame();

            window.RenderScale = 1f;
            MoveDynamicCard(host, scene, window);
            Resize(host, scene, window);
            PressF12(host);
            Batching = BatchingScene.Run(host, scene.Camera, _folder);
            Kept = KeptBatchScene.Run(host, scene.Camera, _folder);
            RunUntilTheWorldQuits(host, world);
        }

        world.Dispose();
        FullScale = PixelImage.Load(FullScalePath);
        HalfScale = PixelImage.Load(HalfScalePath);
        CardBefore = PixelImage.Load(Path.Combine(_folder, "card-before.png"));
        CardAfter = PixelImage.Load(Path.Combine(_folder, "card-after.png"));
        Resized = PixelImage.Load(Path.Combine(_folder, "resized.png"));
    }

    /// <summary>Shows an unlit card hanging in front of the camera, then rewrites its vertices to shift it right.</summary>
    private void MoveDynamicCard(WindowHost host, DemoScene scene, AppWindow window)
    {
        var card = new GameObject(scene.Camera.World, "DynamicCard");
        card.Transform.SetParent(scene.Camera.Transform, false);
        card.Transform.LocalPosition = new Vector3(-1.2f, 0.6f, 5f);
        card.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var mesh = PrimitiveMeshes.Plane(0.8f, 0.8f);
        var renderer = card.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(new Engine.Mathematics.Color(1f, 0f, 1f)) { Unlit = true, DoubleSided = true };

        PlaceParticle(scene, window);
        PlaceFileSprite(scene, window);
        CardCenterBefore = ToPixels(scene.Camera.WorldToScreenPoint(card.Transform.TransformPoint(Vector3.Zero)), window);
        window.RequestScreenshot(Path.Combine(_folder, "card-before.png"));
        host.RunFrame();
        ParticlesDrawn = host.Stats.Particles;

        var shift = new Vector3(2.4f, 0f, 0f);
        var moved = mesh.Vertices.Select(v => v + shift).ToArray();
        mesh.SetVertices(moved);
        CardCenterAfter = ToPixels(scene.Camera.WorldToScreenPoint(card.Transform.TransformPoint(shift)), window);
        window.RequestScreenshot(Path.Combine(_folder, "card-after.png"));
        host.RunFrame();
    }

    /// <summary>
    /// Motionless particles (time is frozen, so they stay as emitted): an opaque cyan one above the card and a
    /// half-transparent white one in front of the sky.
    /// </summary>
    private void PlaceParticle(DemoScene scene, AppWindow window)
    {
        var camera = scene.Camera.Transform;
        var position = camera.TransformPoint(new Vector3(0f, 1.3f, 5f));
        EmitStill(scene.Camera.World, position, new Engine.Mathematics.Color(0f, 1f, 1f));
        ParticleCenter = ToPixels(scene.Camera.WorldToScreenPoint(position), window);
        var edge = ToPixels(scene.Camera.WorldToScreenPoint(position + camera.Right * 0.3f), window);
        ParticleHalfSize = MathF.Abs(edge.X - ParticleCenter.X);

        var haze = camera.TransformPoint(new Vector3(-2.2f, 2.2f, 5f));
        EmitStill(scene.Camera.World, haze, new Engine.Mathematics.Color(1f, 1f, 1f, 0.5f));
        HazeCenter = ToPixels(scene.Camera.WorldToScreenPoint(haze), window);
    }

    private static void EmitStill(World world, Vector3 position, Engine.Mathematics.Color color)
    {
        var obj = new GameObject(world, "StillParticle");
        obj.Transform.Position = position;
        var effect = obj.AddComponent<Engine.Particles.ParticleEffect>();
        effect.StartSpeed = new Engine.Particles.FloatRange(0f);
        effect.StartSize = new Engine.Particles.FloatRange(0.6f);
        effect.Lifetime = new Engine.Particles.FloatRange(1000f);
        effect.StartColor = color;
        effect.SimulationSpace = Engine.Particles.ParticleSpace.World;
        effect.Emit(1);
    }

    /// <summary>Resizes the window as a player dragging its edge would, then saves a frame.</summary>
    private void Resize(WindowHost host, DemoScene scene, AppWindow window)
    {
        Raylib_cs.Raylib.SetWindowSize(960, 540);
        host.RunFrame();
        host.RunFrame();
        window.RequestScreenshot(Path.Combine(_folder, "resized.png"));
        host.RunFrame();
        ResizedButton = PixelRect.FromScreen(scene.Ui.Button.GetComponent<Engine.UI.RectTransform>()!.WorldRect, window.Height);
    }

    /// <summary>A player presses and releases F12 on the window; every file that appears is recorded.</summary>
    private void PressF12(WindowHost host)
    {
        var workingFolder = Directory.GetCurrentDirectory();
        var before = Directory.GetFiles(workingFolder).ToHashSet();
        try
        {
            using var keys = X11KeySender.ForWindow(_title);
            keys.Press(X11KeySender.F12);
            for (var i = 0; i < 3; i++)
                host.RunFrame();
            keys.Release(X11KeySender.F12);
            for (var i = 0; i < 3; i++)
                host.RunFrame();
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            F12Failure = e.Message;
        }

        var screenshots = Path.Combine(_folder, "Screenshots");
        F12Screenshots = Directory.Exists(screenshots) ? Directory.GetFiles(screenshots) : [];
        F12StrayFiles = Directory.GetFiles(workingFolder).Where(f => !before.Contains(f)).ToList();
        foreach (var stray in F12StrayFiles)
            File.Delete(stray);
    }

    /// <summary>A PNG written to disk, loaded as a sprite and shown by a UI image in the bottom-right corner.</summary>
    private void PlaceFileSprite(DemoScene scene, AppWindow window)
    {
        var path = Path.Combine(_folder, "teal.png");
        var pixels = Raylib_cs.Raylib.GenImageColor(16, 16, new Raylib_cs.Color(20, 200, 120, 255));
        Raylib_cs.Raylib.ExportImage(pixels, path);
        Raylib_cs.Raylib.UnloadImage(pixels);
        var canvas = Engine.UI.UiFactory.CreateCanvas(scene.Camera.World, "Test Canvas", sortOrder: 10);
        var image = Engine.UI.UiFactory.CreateImage(canvas.Transform, "FromFile", Engine.Mathematics.Color.White, new Vector2(120f, 120f), sprite: Engine.UI.Sprite.FromFile(path));
        var rect = image.RectTransform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(1f, 0f);
        rect.AnchoredPosition = new Vector2(-60f, 60f);
        FileSprite = PixelRect.FromScreen(rect.WorldRect, window.Height);
    }

    /// <summary>Opens a fresh window (after the first closed) whose game quits on its own, as a quit button would.</summary>
    // In the same window: the native window library, opened a second time in one process, crashed the test process
    // now and then on a loaded machine (inside its start-up), and the game opens one window per process.
    private void RunUntilTheWorldQuits(WindowHost host, World world)
    {
        var quitter = new GameObject(world, "Quitter").AddComponent<QuitOnFrame>();
        quitter.Frame = 3;
        world.Quitting += () => QuittingRaised = true;
        var before = host.FramesRun;
        host.Run();
        FramesBeforeQuit = host.FramesRun - before;
        QuitCallReached = quitter.QuitCalled;
    }

    private static Vector2 ToPixels(Vector3 screen, AppWindow window) => new(screen.X, window.Height - screen.Y);

    private void MeasureProbe(DemoScene scene, AppWindow window)
    {
        var center = scene.Camera.WorldToScreenPoint(scene.Probe.Position);
        var rim = scene.Camera.WorldToScreenPoint(scene.Probe.Position + scene.Camera.Transform.Right * DemoScene.ProbeRadius);
        ProbeCenter = new Vector2(center.X, window.Height - center.Y);
        ProbeRadius = MathF.Abs(rim.X - center.X);
    }

    public void Dispose()
    {
        _display?.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
