using Engine.Core;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using YardDash.Demo;

namespace YardDash.Benchmarks.Render;

/// <summary>
/// Whole-frame cost of the renderer in a real window (Xvfb when no display is set), measured in one run: the demo
/// scene with 500 mesh renderers and 2,000 particles through the engine, batched and one mesh per call, against
/// bare Raylib calls drawing the same visible meshes the same two ways with the same shader and the same particles
/// as billboards; the batched frame at render scale 0.5 against 1.0; and the running scene. Frames alternate in
/// rounds so drift hits every variant alike.
/// </summary>
public static class RenderFrameRunner
{
    private const int TotalRenderers = 500;
    private const int Particles = 2000;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 12;
        var framesPerRound = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 20;
        using var display = VirtualDisplay.EnsureDisplay();
        var world = new World(seed: 7);
        var probe = DemoScene.Build(world, new DemoOptions());
        var extra = Math.Max(0, TotalRenderers - probe.RendererCount);
        world.Dispose();

        world = new World(seed: 7);
        var scene = DemoScene.Build(world, new DemoOptions { ScatteredProps = new DemoOptions().ScatteredProps + extra, ScatterLength = 45f, CloudParticles = Particles });
        // The runners stay on their marks so the camera, and so the view, stays put between variants.
        scene.Player.Speed = 0f;
        scene.Bot.Speed = 0f;
        var options = new WindowOptions { Width = 1280, Height = 720, TargetFrameRate = 0, VSyncCount = 0 };
        using var host = new WindowHost(world, options);

        // Let the particle cloud fill up (two lifetimes) before measuring.
        for (var i = 0; i < 240; i++)
            host.RunFrame();

        var running = new List<double>();
        using var comparison = new FrameComparison(world, host);
        for (var round = 0; round < rounds; round++)
        {
            world.Time.TimeScale = 1f;
            FrameTimer.Measure(running, framesPerRound, host.RunFrame);

            world.Time.TimeScale = 0f;
            host.RunFrame();
            comparison.Snapshot();
            comparison.MeasureRound(framesPerRound);
        }

        Console.WriteLine($"The demo scene in a 1280x720 window, {rounds} rounds of {framesPerRound} frames per variant.");
        comparison.Report(Console.Out);
        FrameComparison.Line(Console.Out, "engine, batched, scene running", running, running);

        world.Time.TimeScale = 1f;
        host.RunFrame();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        const int allocationFrames = 100;
        for (var i = 0; i < allocationFrames; i++)
            host.RunFrame();
        var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)allocationFrames;
        Console.WriteLine($"Managed allocation of a running engine frame: {bytesPerFrame:0} bytes/frame over {allocationFrames} frames ({RenderRegistry.For(world).Renderers.Length} renderers).");
        world.Dispose();
        return 0;
    }
}
