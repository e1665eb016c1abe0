using Engine.Configuration;
using Engine.Core;
using Engine.Hosting;
using Engine.Particles;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.UI;
using YardDash.Art.Preview;
using YardDash.Composition;

namespace YardDash.Demo;

/// <summary>Runs the demo scene in a window or headless.</summary>
public static class DemoApp
{
    /// <summary>Three seconds at 60 frames per second.</summary>
    public const int DefaultHeadlessFrames = 180;

    /// <summary>
    /// Opens the window and runs until it is closed (or for the options' frame budget); with a screenshot path,
    /// the last frame is saved there.
    /// </summary>
    public static int RunWindowed(SettingsStore settings, WindowOptions options, string? screenshotPath = null, Action<World>? buildScene = null)
    {
        var world = new World();
        GameApp.Compose(world, settings);
        (buildScene ?? (w => DemoScene.Build(w)))(world);
        using (var host = new WindowHost(world, options with { MaxFrames = screenshotPath is null ? options.MaxFrames : null }))
        {
            if (screenshotPath is null)
            {
                host.Run();
            }
            else
            {
                var frames = Math.Max(1, options.MaxFrames ?? 60);
                for (var i = 1; i < frames; i++)
                    host.RunFrame();
                AppWindow.For(world).RequestScreenshot(Path.GetFullPath(screenshotPath));
                host.RunFrame();
            }
        }

        world.Dispose();
        return 0;
    }

    /// <summary>The art library laid out in one view (<c>--art-preview</c>).</summary>
    public static void BuildArtPreview(World world) => ArtPreviewScene.Build(world);

    /// <summary>Runs the same scene without a window for the given number of 60 Hz frames and reports what happened.</summary>
    public static int RunHeadless(SettingsStore settings, int frames, TextWriter output)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        using var host = new HeadlessHost(seed: 7);
        GameApp.Compose(host.World, settings);
        var scene = DemoScene.Build(host.World);
        var start = scene.Player.Transform.Position;
        host.Step(frames);
        var end = scene.Player.Transform.Position;
        var camera = scene.Camera.Transform.Position;
        var onScreen = scene.Camera.WorldToScreenPoint(scene.Player.Transform.Position);
        output.WriteLine($"Ran {host.World.Time.FrameCount} frames ({host.World.Time.Time:0.00} s of game time) without a window.");
        var effects = new List<ParticleEffect>();
        ParticleSimulation.Of(host.World).CollectVisible(effects);
        output.WriteLine($"Scene: {scene.RendererCount} mesh renderers, {RenderRegistry.For(host.World).Shadows.Length} blob shadows, {effects.Sum(e => e.AliveCount)} live particles in {effects.Count} effects, {UiRoot.For(host.World).DrawOrder.Count} UI graphics.");
        output.WriteLine($"Player ran from z={start.Z:0.00} to z={end.Z:0.00}, the bot is at z={scene.Bot.Transform.Position.Z:0.00}; camera at ({camera.X:0.00}, {camera.Y:0.00}, {camera.Z:0.00}).");
        output.WriteLine($"Player on a {AppWindow.DefaultWidth}x{AppWindow.DefaultHeight} screen at ({onScreen.X:0}, {onScreen.Y:0}), {onScreen.Z:0.0} m ahead of the camera.");
        return 0;
    }
}
