using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using YardDash.Demo;
using Zel.Sdk.Performance;

namespace YardDash.Benchmarks.Render;

/// <summary>
/// Frame cost at the quality live tuning picks when frames are slow, against quality 10, in one run: the SDK's
/// frame-rate sampler measures a headless world stepping 20 frames a second, quick tuning's rule turns the mean
/// into a quality setting, and the demo yard is then drawn in a real window (Xvfb when no display is set) at that
/// quality's resolution and at quality 10's, in alternating rounds.
/// </summary>
public static class TunedQualityRunner
{
    private const float SlowFrameTime = 1f / 20f;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 12;
        var framesPerRound = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 30;
        var width = args.Length > 2 && int.TryParse(args[2], out var w) ? w : 1280;
        var height = args.Length > 3 && int.TryParse(args[3], out var h) ? h : 720;
        var (fps, targetFps) = MeasureSlowFrames();
        // Quick tuning leaves the quality alone when frames reach more than 3/4 of the target.
        if (fps / targetFps > 0.75f)
        {
            Console.Error.WriteLine($"The sampler measured {fps:0.0} FPS against a target of {targetFps}: quick tuning would keep quality 10, so there is nothing to compare.");
            return 1;
        }

        var tuned = ZelGmLiveTune.CalculateQualitySetting(fps, targetFps);
        var (tunedWidth, tunedHeight) = Resolution(tuned, width, height);
        var (fullWidth, fullHeight) = Resolution(ZelGmLiveTune.MaxQualitySetting, width, height);
        var (lowestWidth, lowestHeight) = Resolution(ZelGmLiveTune.MinQualitySetting, width, height);

        using var display = VirtualDisplay.EnsureDisplay(Math.Max(1920, width), Math.Max(1080, height));
        using var world = new World(seed: 7);
        var scene = DemoScene.Build(world, new DemoOptions());
        // The runners stay on their marks and the clock stands still, so every variant draws the same picture.
        scene.Player.Speed = 0f;
        scene.Bot.Speed = 0f;
        using var host = new WindowHost(world, new WindowOptions { Width = width, Height = height, TargetFrameRate = 0, VSyncCount = 0 });
        for (var i = 0; i < 60; i++)
            host.RunFrame();
        world.Time.TimeScale = 0f;

        var window = AppWindow.For(world);
        var atTuned = new List<double>();
        var atFull = new List<double>();
        var atLowest = new List<double>();
        float tunedScale = 0f;
        for (var round = 0; round < rounds; round++)
        {
            DeviceScreen.SetResolution(tunedWidth, tunedHeight, false);
            host.RunFrame();
            tunedScale = window.RenderScale;
            FrameTimer.Measure(atTuned, framesPerRound, host.RunFrame);

            DeviceScreen.SetResolution(fullWidth, fullHeight, false);
            host.RunFrame();
            FrameTimer.Measure(atFull, framesPerRound, host.RunFrame);

            // The lowest quality shows how much of a frame scales with pixels at all.
            DeviceScreen.SetResolution(lowestWidth, lowestHeight, false);
            host.RunFrame();
            FrameTimer.Measure(atLowest, framesPerRound, host.RunFrame);
        }

        var stats = host.Stats;
        Console.WriteLine($"Live tuning: the sampler measured {fps:0.00} FPS ({ZelGmLiveTune.QuickTuneSampleCount} samples at {ZelGmLiveTune.QuickTuneSampleRate}/s of 50 ms frames), target {targetFps}: quality {tuned}.");
        Console.WriteLine($"Scene: the demo yard, {RenderRegistry.For(world).Renderers.Length} mesh renderers ({stats.MeshesDrawn} drawn, {stats.Batched} of them batched, {stats.Culled} outside the view), {stats.Triangles} triangles, {stats.Particles} particles, {stats.Shadows} blob shadows, {host.UiGraphicsDrawn} UI graphics; {window.Width}x{window.Height} window, {rounds} rounds of {framesPerRound} frames.");
        var tunedMedian = Report($"quality {tuned} ({tunedWidth}x{tunedHeight}, render scale {tunedScale:0.000})", atTuned);
        var fullMedian = Report($"quality 10 ({fullWidth}x{fullHeight}, render scale 1.000)", atFull);
        var lowestMedian = Report($"quality 1 ({lowestWidth}x{lowestHeight}, reference)", atLowest);
        Console.WriteLine($"Ratio of the medians, quality {tuned} / quality 10: {tunedMedian / fullMedian:0.000}   (quality 1 / quality 10: {lowestMedian / fullMedian:0.000})");
        Console.WriteLine($"Draw calls of the 3D scene per frame: {stats.DrawCalls} ({stats.BatchDraws} of them mesh batches), plus {host.UiGraphicsDrawn} UI graphics; a scaled frame adds one full-window copy of its texture.");
        return 0;
    }

    /// <summary>The SDK's sampler over a headless world whose frames last 50 ms; the mean it reports and live tuning's target.</summary>
    private static (float Fps, int TargetFps) MeasureSlowFrames()
    {
        using var headless = new HeadlessHost(seed: 7);
        var targetFps = new ZelGmLiveTune().TargetFps;
        float? measured = null;
        new ZelGmFpsSampler().TakeSample(ZelGmLiveTune.QuickTuneSampleCount, ZelGmLiveTune.QuickTuneSampleRate, fps => measured = fps);
        // 30 samples, each a wait of 1/15 s ending on a frame: at most 3 s of 50 ms frames.
        headless.StepUntil(() => measured is not null, maxFrames: 200, frameTime: SlowFrameTime);
        return (measured ?? throw new InvalidOperationException("The frame-rate sampler did not finish within 10 s of 50 ms frames."), targetFps);
    }

    /// <summary>The resolution the SDK controller sets for a quality: (q + 8) / 18 of the initial size, halves to even.</summary>
    private static (int Width, int Height) Resolution(int quality, int width, int height)
    {
        var multiplier = (quality + 8) / 18f;
        return ((int)MathF.Round(multiplier * width, MidpointRounding.ToEven), (int)MathF.Round(multiplier * height, MidpointRounding.ToEven));
    }

    private static double Report(string name, List<double> samples)
    {
        var sorted = samples.Order().ToArray();
        var median = sorted[sorted.Length / 2];
        var p90 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.9))];
        Console.WriteLine($"{name,-44} median {median,7:0.000} ms/frame   p90 {p90,7:0.000} ms/frame");
        return median;
    }
}
