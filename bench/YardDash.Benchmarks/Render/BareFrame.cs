using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace YardDash.Benchmarks.Render;

/// <summary>
/// A snapshot of what the engine would draw, replayed with plain Raylib calls: the sky gradient, the visible
/// meshes with the engine's shader, the shadow quads, the particles as Raylib billboards and the UI. One by one,
/// every visible mesh is its own draw; batched, the small opaque ones are gathered per surface as the engine
/// gathers them (once, outside the timing) and every frame sends those vertices to the GPU and draws them in one
/// call each, which is the GPU work of the engine's batches without any of its per-frame CPU work.
/// </summary>
internal sealed class BareFrame : IDisposable
{
    private readonly LitShader _shader = new();
    private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> _draws = [];
    private readonly List<GpuMesh> _uploads = [];
    private readonly List<BareBatch> _batches = [];
    private readonly List<(Vector3 Position, float Size, Raylib_cs.Color Color)> _particles = [];
    private readonly List<(Vector3 Center, float Radius, byte Alpha)> _shadows = [];
    private readonly BareUi _ui;
    private readonly Texture2D _dot;
    private readonly Camera3D _camera;
    private readonly Raylib_cs.Color _skyTop;
    private readonly Raylib_cs.Color _horizon;
    private readonly int _horizonRow;

    public BareFrame(World world, bool batched)
    {
        var registry = RenderRegistry.For(world);
        var camera = registry.MainCamera!;
        var window = AppWindow.For(world);
        var frustum = new Frustum(camera.ViewMatrix * camera.ProjectionMatrix(window.Aspect));
        var uploaded = new Dictionary<Engine.Rendering.Mesh, GpuMesh>(ReferenceEqualityComparer.Instance);
        var gathered = new Dictionary<BatchKey, MeshBatch>();
        var full = new List<MeshBatch>();
        foreach (var renderer in registry.Renderers)
        {
            var localToWorld = renderer.Transform.LocalToWorld;
            if (renderer.Mesh is not { } mesh || (camera.CullingMask & (1 << renderer.GameObject.Layer)) == 0
                || !SceneRenderer.IsVisible(mesh, localToWorld, frustum))
                continue;
            if (batched && renderer.Color.A >= 0.999f && mesh.VertexCount <= MeshBatcher.DefaultVertexLimit && mesh.TriangleSpan.Length > 0)
            {
                var key = BatchKey.Of(renderer.Material);
                if (!gathered.TryGetValue(key, out var batch) || !batch.Fits(mesh.VertexCount))
                {
                    // A full batch is drawn as it stands and a new one begins, as the engine does.
                    if (batch is not null)
                        full.Add(batch);
                    gathered[key] = batch = new MeshBatch(key);
                }

                batch.Add(mesh, localToWorld, renderer.Color.ToRaylib());
                MeshCount++;
                continue;
            }

            if (!uploaded.TryGetValue(mesh, out var gpu))
            {
                gpu = new GpuMesh(mesh);
                gpu.Sync();
                uploaded.Add(mesh, gpu);
                _uploads.Add(gpu);
            }

            _draws.Add((gpu.Native, CoordinateMapping.ToRaylibModel(localToWorld), renderer.Color.ToRaylib()));
            MeshCount++;
        }

        foreach (var batch in full.Concat(gathered.Values))
        {
            _batches.Add(new BareBatch(batch.Key, batch.Snapshot()));
            batch.Dispose();
        }

        var effects = new List<ParticleEffect>();
        ParticleSimulation.Of(world).CollectVisible(effects);
        foreach (var effect in effects)
        {
            foreach (var p in effect.Particles)
            {
                if (p.Color.A > 0.004f && p.Size > 0f)
                    _particles.Add((CoordinateMapping.ToRaylib(p.Position), p.Size, p.Color.ToRaylib()));
            }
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

    /// <summary>Visible meshes drawn, one by one or in batches.</summary>
    public int MeshCount { get; }

    /// <summary>Draw calls of the meshes: one per unbatched mesh, one per batch.</summary>
    public int MeshDraws => _draws.Count + _batches.Count;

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

        foreach (var batch in _batches)
            batch.Draw(_shader);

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
        foreach (var batch in _batches)
            batch.Dispose();
        _shader.Dispose();
        _ui.Dispose();
        RL.UnloadTexture(_dot);
    }

    /// <summary>One gathered batch: its arrays sent to a streamed Raylib mesh and drawn, every frame.</summary>
    private sealed unsafe class BareBatch(BatchKey key, (float[] Positions, float[] Normals, byte[] Colors, ushort[] Indices) data) : IDisposable
    {
        private readonly StreamedMesh _mesh = new();

        public void Draw(LitShader shader)
        {
            ref var mesh = ref _mesh.Update(data.Positions, data.Normals, data.Colors, data.Indices);
            shader.SetSurface(key.Emission, key.Unlit);
            shader.Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
            if (key.DoubleSided)
                Rlgl.DisableBackfaceCulling();
            RL.DrawMesh(mesh, shader.Material, Matrix4x4.Identity);
            if (key.DoubleSided)
                Rlgl.EnableBackfaceCulling();
        }

        public void Dispose() => _mesh.Dispose();
    }
}
