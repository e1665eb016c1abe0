using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Raylib.Hosting;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Raylib_cs;
using YardDash.Demo;
using RL = Raylib_cs.Raylib;

namespace YardDash.Benchmarks.Render;

/// <summary>
/// Whole-frame cost of the renderer in a real window (Xvfb when no display is set), measured in one run:
/// the demo scene with 500 mesh renderers and 2,000 particles through the engine, against bare Raylib calls
/// drawing the same visible meshes with the same shader and the same particles as billboards; and the engine
/// frame at render scale 0.5 against 1.0. Frames alternate in rounds so drift hits every variant alike.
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

        var window = AppWindow.For(world);
        var running = new List<double>();
        var frozen = new List<double>();
        var half = new List<double>();
        var bare = new List<double>();
        BareFrame? baseline = null;
        for (var round = 0; round < rounds; round++)
        {
            world.Time.TimeScale = 1f;
            window.RenderScale = 1f;
            FrameTimer.Measure(running, framesPerRound, host.RunFrame);

            world.Time.TimeScale = 0f;
            host.RunFrame();
            baseline?.Dispose();
            baseline = new BareFrame(world);
            FrameTimer.Measure(frozen, framesPerRound, host.RunFrame);
            FrameTimer.Measure(bare, framesPerRound, baseline.Draw);
            window.RenderScale = 0.5f;
            FrameTimer.Measure(half, framesPerRound, host.RunFrame);
        }

        window.RenderScale = 1f;
        world.Time.TimeScale = 1f;
        host.RunFrame();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        const int allocationFrames = 100;
        for (var i = 0; i < allocationFrames; i++)
            host.RunFrame();
        var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)allocationFrames;
        var stats = host.Stats;
        Console.WriteLine($"Scene: {RenderRegistry.For(world).Renderers.Length} mesh renderers ({stats.MeshesDrawn} drawn, {stats.Culled} outside the view), {stats.Particles} particles, {stats.Shadows} blob shadows, {host.UiGraphicsDrawn} UI graphics; 1280x720 window, {rounds} rounds of {framesPerRound} frames.");
        Console.WriteLine($"Bare Raylib: the same {baseline!.MeshCount} visible meshes with the same shader, {baseline.ParticleCount} particles as Raylib billboards, a sky gradient, {baseline.ShadowCount} shadow quads, {baseline.UiCount} UI textures and text runs, all straight to the window.");
        Report("bare Raylib (baseline)", bare, bare);
        Report("engine, scene frozen", frozen, bare);
        Report("engine, scene running", running, bare);
        Report("engine, render scale 0.5 (frozen)", half, frozen);
        Console.WriteLine($"Managed allocation of a running engine frame: {bytesPerFrame:0} bytes/frame over {allocationFrames} frames.");
        baseline.Dispose();
        world.Dispose();
        return 0;
    }

    private static void Report(string name, List<double> samples, List<double> baseline)
    {
        var median = Median(samples);
        var ratio = median / Median(baseline);
        Console.WriteLine($"{name,-36} median {median,7:0.000} ms/frame   ratio {ratio:0.00}x");
    }

    private static double Median(List<double> samples)
    {
        var sorted = samples.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>A snapshot of what the engine would draw, replayed with plain Raylib calls.</summary>
    private sealed class BareFrame : IDisposable
    {
        private readonly LitShader _shader = new();
        private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> _draws = [];
        private readonly List<GpuMesh> _uploads = [];
        private readonly List<(Vector3 Position, float Size, Raylib_cs.Color Color)> _particles = [];
        private readonly List<(Vector3 Center, float Radius, byte Alpha)> _shadows = [];
        private readonly BareUi _ui;
        private readonly Texture2D _dot;
        private readonly Camera3D _camera;
        private readonly Raylib_cs.Color _skyTop;
        private readonly Raylib_cs.Color _horizon;
        private readonly int _horizonRow;

        public BareFrame(World world)
        {
            var registry = RenderRegistry.For(world);
            var camera = registry.MainCamera!;
            var window = AppWindow.For(world);
            var frustum = new Frustum(camera.ViewMatrix * camera.ProjectionMatrix(window.Aspect));
            var uploaded = new Dictionary<Engine.Rendering.Mesh, GpuMesh>(ReferenceEqualityComparer.Instance);
            foreach (var renderer in registry.Renderers)
            {
                var localToWorld = renderer.Transform.LocalToWorld;
                if (renderer.Mesh is not { } mesh || !SceneRenderer.IsVisible(mesh, localToWorld, frustum))
                    continue;
                if (!uploaded.TryGetValue(mesh, out var gpu))
                {
                    gpu = new GpuMesh(mesh);
                    gpu.Sync();
                    uploaded.Add(mesh, gpu);
                    _uploads.Add(gpu);
                }

                _draws.Add((gpu.Native, CoordinateMapping.ToRaylibModel(localToWorld), renderer.Color.ToRaylib()));
            }

            var effects = new List<ParticleEffect>();
            ParticleSimulation.Of(world).CollectVisible(effects);
            foreach (var effect in effects)
            {
                foreach (var p in effect.Particles)
                    _particles.Add((CoordinateMapping.ToRaylib(p.Position), p.Size, p.Color.ToRaylib()));
            }

            foreach (var shadow in registry.Shadows)
                _shadows.Add((CoordinateMapping.ToRaylib(shadow.GroundPoint), shadow.Radius, (byte)(shadow.EffectiveOpacity * 255f)));

            var sky = registry.Sky!;
            _skyTop = sky.TopColor.ToRaylib();
            _horizon = sky.HorizonColor.ToRaylib();
            var horizon = camera.WorldToScreenPoint(camera.Transform.Position + new Vector3(camera.Transform.Forward.X, 0f, camera.Transform.Forward.Z) * 1000f);
            _horizonRow = Math.Clamp(window.Height - (int)horizon.Y, 0, window.Height);

            var image = RL.GenImageGradientRadial(64, 64, 0.45f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
            _dot = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
            _camera = SceneRenderer.ToRaylibCamera(camera);
            _shader.SetFrame(registry.Sun, registry.Sky, camera.Transform.Position);
            _ui = new BareUi(world);
        }

        public int MeshCount => _draws.Count;

        public int ParticleCount => _particles.Count;

        public int ShadowCount => _shadows.Count;

        public int UiCount => _ui.Count;

        public unsafe void Draw()
        {
            RL.BeginDrawing();
            RL.ClearBackground(_horizon);
            RL.DrawRectangleGradientV(0, 0, RL.GetScreenWidth(), _horizonRow, _skyTop, _horizon);
            RL.BeginMode3D(_camera);
            foreach (var (mesh, model, color) in _draws)
            {
                _shader.Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                RL.DrawMesh(mesh, _shader.Material, model);
            }

            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetTexture(_dot.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            foreach (var (c, r, alpha) in _shadows)
            {
                Rlgl.Color4ub(0, 0, 0, alpha);
                Rlgl.TexCoord2f(0f, 0f);
                Rlgl.Vertex3f(c.X - r, c.Y + 0.02f, c.Z - r);
                Rlgl.TexCoord2f(0f, 1f);
                Rlgl.Vertex3f(c.X - r, c.Y + 0.02f, c.Z + r);
                Rlgl.TexCoord2f(1f, 1f);
                Rlgl.Vertex3f(c.X + r, c.Y + 0.02f, c.Z + r);
                Rlgl.TexCoord2f(1f, 0f);
                Rlgl.Vertex3f(c.X + r, c.Y + 0.02f, c.Z - r);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            foreach (var (position, size, color) in _particles)
                RL.DrawBillboard(_camera, _dot, position, size, color);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            RL.EndMode3D();
            _ui.Draw();
            RL.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var gpu in _uploads)
                gpu.Dispose();
            _shader.Dispose();
            _ui.Dispose();
            RL.UnloadTexture(_dot);
        }
    }
}
