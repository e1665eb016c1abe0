using Engine.Core;
using Engine.Hosting;
using Engine.Particles;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace YardDash.Demo;

/// <summary>Runs the demo scene in a window or headless.</summary>
public static class DemoApp
{
    /// <summary>
    /// Opens the window and runs until it is closed (or for the options' frame budget); with a screenshot path,
    /// the last frame is saved there.
    /// </summary>
    public static int RunWindowed(WindowOptions options, string? screenshotPath = null)
    {
        var world = new World();
        DemoScene.Build(world);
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

    /// <summary>Runs the same scene without a window for the given seconds of game time and reports what happened.</summary>
    public static int RunHeadless(double seconds, TextWriter output)
    {
        using var host = new HeadlessHost(seed: 7);
        var scene = DemoScene.Build(host.World);
        var start = scene.Player.Transform.Position;
        var frames = host.RunFor(seconds);
        var end = scene.Player.Transform.Position;
        var camera = scene.Camera.Transform.Position;
        var onScreen = scene.Camera.WorldToScreenPoint(scene.Player.Transform.Position);
        output.WriteLine($"Ran {frames} frames ({host.World.Time.Time:0.00} s of game time) without a window.");
        var effects = new List<ParticleEffect>();
        ParticleSimulation.Of(host.World).CollectVisible(effects);
        output.WriteLine($"Scene: {scene.RendererCount} mesh renderers, {RenderRegistry.For(host.World).Shadows.Length} blob shadows, {effects.Sum(e => e.AliveCount)} live particles in {effects.Count} effects, {UiRoot.For(host.World).DrawOrder.Count} UI graphics.");
        output.WriteLine($"Player ran from z={start.Z:0.00} to z={end.Z:0.00}, the bot is at z={scene.Bot.Transform.Position.Z:0.00}; camera at ({camera.X:0.00}, {camera.Y:0.00}, {camera.Z:0.00}).");
        output.WriteLine($"Player on a {AppWindow.DefaultWidth}x{AppWindow.DefaultHeight} screen at ({onScreen.X:0}, {onScreen.Y:0}), {onScreen.Z:0.0} m ahead of the camera.");
        return 0;
    }
}
