using System.Numerics;
using Engine.Particles;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Draws the live particles of every visible effect as soft round quads that face the camera, in one batch.
/// They blend over the scene and test depth without writing it, so puffs overlap without cutting each other.
/// </summary>
internal sealed class ParticleBillboards : IDisposable
{
    private readonly Texture2D _texture;
    private readonly List<ParticleEffect> _effects = [];

    public ParticleBillboards()
    {
        var image = RL.GenImageGradientRadial(64, 64, 0.45f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.GenTextureMipmaps(ref _texture);
        RL.SetTextureFilter(_texture, TextureFilter.Trilinear);
    }

    /// <summary>Draws the particles seen by a camera whose right and up axes (engine space) are given.</summary>
    public void Draw(ParticleSimulation simulation, Vector3 cameraRight, Vector3 cameraUp, RenderStats stats)
    {
        _effects.Clear();
        simulation.CollectVisible(_effects);
        if (_effects.Count == 0)
            return;
        TranslucentQuads.Begin(_texture.Id);
        var quads = 0;
        foreach (var effect in _effects)
        {
            foreach (ref readonly var p in effect.Particles)
            {
                if (p.Color.A <= 0.004f || p.Size <= 0f)
                    continue;
                Quad(p.Position, cameraRight * (p.Size * 0.5f), cameraUp * (p.Size * 0.5f), p.Color.ToRaylib());
                quads++;
            }
        }

        TranslucentQuads.End();
        stats.Particles += quads;
        stats.DrawCalls += TranslucentQuads.DrawsFor(quads);
    }

    private static void Quad(Vector3 center, Vector3 right, Vector3 up, Raylib_cs.Color color)
    {
        // A full batch flushes here rather than splitting a quad across two draws.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(center - right + up, 0f, 0f);
        Corner(center - right - up, 0f, 1f);
        Corner(center + right - up, 1f, 1f);
        Corner(center + right + up, 1f, 0f);
    }

    private static void Corner(Vector3 engine, float u, float v)
    {
        var p = CoordinateMapping.ToRaylib(engine);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => RL.UnloadTexture(_texture);
}
