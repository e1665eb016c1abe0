/*
 * Each frame runs through Draw, which resets the counters, clears or paints the backdrop, then
 * sets up the 3D camera for the scene passes. DrawOpaque walks the renderers once: it culls, sets
 * see-through ones aside in a shared list, hands small meshes to the batcher and draws the others
 * at once. DrawTransparent consumes that list after shadows and particles, so it relies on
 * DrawOpaque having run in the same frame. Both passes share one shader material, whose surface
 * and colour are set again before each draw.
 */
using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Draws one world's 3D scene as its main camera sees it: sky, opaque meshes, blob shadows, particles, then
/// see-through meshes back to front. Objects outside the view are skipped. Small opaque meshes are drawn in
/// batches (<see cref="MeshBatcher"/>); large ones and see-through ones one by one.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly GpuMeshCache _meshes = new();
    private readonly LitShader _shader = new();
    private readonly GroundShadows _shadows = new();
    private readonly ParticleBillboards _particles = new();
    private readonly MeshBatcher _batcher = new();
    private readonly FlushPacer _flushes = new();
    /// <summary>
    /// Refilled by DrawOpaque each frame; Distance is squared, which sorts the same without a
    /// square root.
    /// </summary>
    private readonly List<(float Distance, MeshRenderer Renderer)> _transparent = [];

    public RenderStats Stats { get; } = new();

    /// <summary>Off draws every mesh by itself: the reference the batched picture is compared with.</summary>
    internal bool Batching { get; set; } = true;

    /// <summary>Off streams every batched mesh every frame: the reference kept batches are compared with.</summary>
    internal bool KeepStill
    {
        get => _batcher.KeepStill;
        set => _batcher.KeepStill = value;
    }

    /// <summary>Opaque triangles drawn between two flushes of the GL; 0 flushes only when the frame ends.</summary>
    internal int TrianglesPerFlush
    {
        get => _flushes.TrianglesPerFlush;
        set => _flushes.TrianglesPerFlush = value;
    }

    /// <summary>Meshes up to this many vertices are batched.</summary>
    internal int BatchVertexLimit
    {
        get => _batcher.VertexLimit;
        set => _batcher.VertexLimit = value;
    }

    public void Draw(World world, int width, int height)
    {
        Stats.BeginFrame();
        var registry = RenderRegistry.For(world);
        var camera = registry.MainCamera;
        var sky = registry.Sky;
        // Without a camera the counters stay at zero and the frame is just a cleared background.
        if (camera is null)
        {
            RL.ClearBackground((sky?.HorizonColor ?? Engine.Mathematics.Color.Black).ToRaylib());
            return;
        }

        if (sky is null)
            RL.ClearBackground(camera.ClearColor.ToRaylib());
        else if (SkyBackdrop.Draw(sky, camera, width, height))
            Stats.DrawCalls++;

        var aspect = (float)width / height;
        var position = camera.Transform.Position;
        var frustum = new Frustum(camera.ViewMatrix * camera.ProjectionMatrix(aspect));
        // Sends the queued sky bands out while the 2D projection still holds. The clip planes must
        // be set before BeginMode3D, which builds its projection from them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        RL.BeginMode3D(ToRaylibCamera(camera));
        try
        {
            _shader.SetFrame(registry.Sun, sky, position);
            DrawOpaque(registry, camera, frustum, position);
            _shadows.Draw(registry.Shadows, Stats);
            if (world.GetService<ParticleSimulation>() is { } particles)
                _particles.Draw(particles, camera.Transform.Right, camera.Transform.Up, Stats);
            DrawTransparent();
        }
        finally
        {
            // In a finally block so that an exception in a pass still leaves 3D mode and closes
            // the mesh cache's frame.
            RL.EndMode3D();
            _meshes.EndFrame(registry);
        }
    }

    private void DrawOpaque(RenderRegistry registry, Camera camera, in Frustum frustum, Vector3 cameraPosition)
    {
        _transparent.Clear();
        _flushes.BeginFrame();
        foreach (var renderer in registry.Renderers)
        {
            // The mask has one bit per layer: layer 3 is tested against 1 << 3 = 8.
            if (renderer.Mesh is not { } mesh || (camera.CullingMask & (1 << renderer.GameObject.Layer)) == 0)
                continue;
            var world = renderer.Transform.LocalToWorld;
            if (!IsVisible(mesh, world, frustum))
            {
                Stats.Culled++;
                continue;
            }

            // An alpha of 254/255 (about 0.996) already counts as see-through.
            if (renderer.Color.A < 0.999f)
            {
                // Measured to the mesh's origin, not to the centre of its bounds.
                _transparent.Add((Vector3.DistanceSquared(world.Translation, cameraPosition), renderer));
                continue;
            }

            if (Batching && _batcher.Accepts(mesh))
                _batcher.Add(renderer, mesh, world, renderer.Color.ToRaylib(), _shader, Stats, _flushes);
            else
                DrawMesh(renderer, mesh, world);
        }

        // Needed even with Batching off: it also advances the batcher's frame count, by which
        // unused batches are released.
        _batcher.DrawAll(_shader, Stats, _flushes);
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0)
            return;
        // Farthest first: squared distances 4, 25, 9 are drawn as 25, 9, 4. The sort is not
        // stable, so equal distances may swap.
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        // Depth is still tested, so opaque meshes hide these, but they don't hide one another.
        Rlgl.DisableDepthMask();
        foreach (var (_, renderer) in _transparent)
            DrawMesh(renderer, renderer.Mesh!, renderer.Transform.LocalToWorld);
        Rlgl.EnableDepthMask();
    }

    internal static bool IsVisible(Engine.Rendering.Mesh mesh, in Matrix4x4 world, in Frustum frustum)
    {
        var bounds = mesh.Bounds;
        var center = Vector3.Transform(bounds.Center, world);
        // The rows' lengths are the scales along the mesh's axes; the largest is used for the
        // whole sphere. Extents (1, 2, 2) have length 3, so with scales 1, 2 and 3 the radius is
        // 9.
        var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return frustum.IntersectsSphere(center, bounds.Extents.Length() * scale);
    }

    private unsafe void DrawMesh(MeshRenderer renderer, Engine.Rendering.Mesh mesh, in Matrix4x4 world)
    {
        GpuMesh? gpu;
        try
        {
            gpu = _meshes.Get(mesh);
        }
        catch (InvalidOperationException e)
        {
            renderer.World.Log.Error(e.Message);
            // Dropping the mesh makes later frames skip this renderer, so the error isn't logged
            // every frame.
            renderer.Mesh = null;
            return;
        }

        if (gpu is null)
            return;
        var material = renderer.Material;
        _shader.SetSurface(material);
        // Batch draws leave white here, so the colour must be set for each mesh.
        _shader.Material.Maps[(int)MaterialMapIndex.Albedo].Color = renderer.Color.ToRaylib();
        if (material.DoubleSided)
            Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(gpu.Native, _shader.Material, CoordinateMapping.ToRaylibModel(world));
        if (material.DoubleSided)
            Rlgl.EnableBackfaceCulling();
        Stats.MeshesDrawn++;
        Stats.DrawCalls++;
        Stats.Triangles += gpu.Native.TriangleCount;
        _flushes.Drawn(gpu.Native.TriangleCount);
    }

    internal static Camera3D ToRaylibCamera(Camera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        // Raylib wants a point to look at, hence position plus forward; the field of view is
        // vertical, in degrees.
        return new Camera3D(
            CoordinateMapping.ToRaylib(position),
            CoordinateMapping.ToRaylib(position + t.Forward),
            CoordinateMapping.ToRaylib(t.Up),
            camera.FieldOfView,
            CameraProjection.Perspective);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
        _shadows.Dispose();
        _particles.Dispose();
        _batcher.Dispose();
    }
}
