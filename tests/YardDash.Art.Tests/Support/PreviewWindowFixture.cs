/*
 * Produces the frame and the screen points that the render tests share. The constructor runs the
 * whole job on the window thread: build the scene, let it play, stop time, take the screenshot,
 * project the points of interest, then load the saved picture. The properties are filled during
 * that run and only read afterwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using YardDash.Art.Preview;
using RL = Raylib_cs.Raylib;

namespace YardDash.Art.Tests.Support;

/// <summary>
/// Opens a real window (on Xvfb when no display is set), runs the art preview, freezes it and saves one
/// screenshot; records where the camera puts the things the tests look at. Raylib runs on a thread of its own
/// with a time limit, so a stuck driver fails the tests instead of hanging them.
/// </summary>
public sealed class PreviewWindowFixture : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    /// <summary>
    /// The random suffix keeps test runs in progress at the same time out of each other's folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "yarddash-art-" + Guid.NewGuid().ToString("N"));
    private readonly VirtualDisplay? _display;

    public PreviewWindowFixture()
    {
        Directory.CreateDirectory(_folder);
        // The display must be there before the window thread opens its window.
        _display = VirtualDisplay.EnsureDisplay();
        WindowThread.RunOrThrow("art preview window", Run, Limit, "Art preview window");
    }

    /// <summary>The frame, as RGB rows from the top.</summary>
    public (byte R, byte G, byte B)[,] Pixels { get; private set; } = new (byte, byte, byte)[0, 0];

    /// <summary>
    /// Pixels is indexed [x, y], so the first dimension is the width.
    /// </summary>
    public int Width => Pixels.GetLength(0);

    public int Height => Pixels.GetLength(1);

    /// <summary>Screen points (pixels from the top left) of what the tests look at.</summary>
    public Vector2 PlayerCap { get; private set; }

    public Vector2 BotCap { get; private set; }

    public Vector2 LeafPile { get; private set; }

    public Vector2 MudHeap { get; private set; }

    public Vector2 SignIcon { get; private set; }

    public float SignHalfSize { get; private set; }

    public int MeshesDrawn { get; private set; }

    private void Run()
    {
        var world = new World();
        var preview = ArtPreviewScene.Build(world);
        var path = Path.Combine(_folder, "preview.png");
        var options = new WindowOptions { TargetFrameRate = 0, VSyncCount = 0, DataFolder = _folder, Title = "Art preview test" };
        using (var host = new WindowHost(world, options))
        {
            // Forty frames with time running let the scene get under way before it is frozen.
            for (var i = 0; i < 40; i++)
                host.RunFrame();
            // With time stopped, nothing driven by it moves between the screenshot and Measure, so
            // the projected points match the picture. One frame runs at scale zero before the
            // request.
            world.Time.TimeScale = 0f;
            host.RunFrame();
            var window = AppWindow.For(world);
            // The request only asks for a picture; the next RunFrame has to follow for it to be
            // taken.
            window.RequestScreenshot(path);
            host.RunFrame();
            MeshesDrawn = host.Stats.MeshesDrawn;
            // Needs the window's height, so it runs while the host is still open.
            Measure(preview, window);
        }

        world.Dispose();
        // Loading an image works in ordinary memory and needs no open window.
        Pixels = Load(path);
    }

    private void Measure(ArtPreview preview, AppWindow window)
    {
        Vector2 Screen(Vector3 p)
        {
            var s = preview.Camera.WorldToScreenPoint(p);
            // The camera counts Y from the bottom and the picture from the top: at height 720, 700
            // becomes 20.
            return new Vector2(s.X, window.Height - s.Y);
        }

        // A figure has several bodies; the active one is the one on screen. First throws if none
        // is active, which fails the run.
        Vector3 Cap(YardDash.Art.Characters.CharacterFigure figure) =>
            figure.Bodies.Values.First(b => b.Root.GameObject.ActiveSelf).Head.TransformPoint(new Vector3(0f, YardDash.Art.Characters.CharacterBuilder.CapHeight, 0f));

        PlayerCap = Screen(Cap(preview.Player));
        BotCap = Screen(Cap(preview.Bot));
        // Aims a little above the root, so the sampled square is centred on the pile and not on
        // the ground beneath it.
        LeafPile = Screen(preview.Leaves.Root.Position + new Vector3(0f, 0.2f, 0f));
        MudHeap = Screen(preview.Mud.Root.Position + new Vector3(0f, 0.25f, 0f));
        var icon = preview.Sign.Icon.Transform;
        SignIcon = Screen(icon.Position);
        // Projects the middle of the icon's top edge, half its scale along its own up direction,
        // and takes the vertical distance to the centre in pixels.
        SignHalfSize = MathF.Abs(Screen(icon.Position + icon.Up * (icon.LossyScale.Y * 0.5f)).Y - SignIcon.Y);
    }

    private static unsafe (byte, byte, byte)[,] Load(string path)
    {
        var image = RL.LoadImage(path);
        // LoadImage reports failure through an empty image, not an exception.
        if (image.Width == 0)
            throw new InvalidOperationException($"'{path}' is not a readable image.");
        var colors = RL.LoadImageColors(image);
        try
        {
            var pixels = new (byte, byte, byte)[image.Width, image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    // The source is row by row: at width 1280, (5, 2) is entry 2 * 1280 + 5 =
                    // 2565.
                    var c = colors[y * image.Width + x];
                    pixels[x, y] = (c.R, c.G, c.B);
                }
            }

            return pixels;
        }
        finally
        {
            // Both blocks are native memory that the garbage collector does not free, so they are
            // released even if copying throws.
            RL.UnloadImageColors(colors);
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        _display?.Dispose();
        try
        {
            // A file still in use must not fail the tests, so an IOException only leaves the
            // folder behind; other exceptions pass through.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
