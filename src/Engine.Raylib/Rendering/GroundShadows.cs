/*
 * Makes one radial gradient texture up front, then draws a textured quad per visible shadow
 * between TranslucentQuads.Begin and End, adding the counts to the stats. Construction and
 * disposal call into the GPU, so both need Raylib's window open.
 */
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>Draws blob shadows as soft dark discs lying on the ground, in one batch.</summary>
internal sealed class GroundShadows : IDisposable
{
    /// <summary>
    /// Raises the quads slightly above the ground so the two surfaces do not fight over depth.
    /// </summary>
    private const float Lift = 0.02f;
    private readonly Texture2D _texture;

    public GroundShadows()
    {
        var image = RL.GenImageGradientRadial(64, 64, 0.15f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(_texture, TextureFilter.Bilinear);
    }

    public void Draw(ReadOnlySpan<BlobShadow> shadows, RenderStats stats)
    {
        if (shadows.Length == 0)
            return;
        TranslucentQuads.Begin(_texture.Id);
        var quads = 0;
        foreach (var shadow in shadows)
        {
            var alpha = shadow.EffectiveOpacity;
            // Anything skipped here would round down to an alpha byte of 0 or 1, practically
            // invisible.
            if (alpha <= 0.004f)
                continue;
            var p = CoordinateMapping.ToRaylib(shadow.GroundPoint);
            var r = shadow.Radius;
            var y = p.Y + Lift;
            Rlgl.Color4ub(0, 0, 0, (byte)Math.Clamp((int)(alpha * 255f), 0, 255));
            // The corners run counter-clockwise seen from above, so the quad's front faces up.
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex3f(p.X - r, y, p.Z - r);
            Rlgl.TexCoord2f(0f, 1f);
            Rlgl.Vertex3f(p.X - r, y, p.Z + r);
            Rlgl.TexCoord2f(1f, 1f);
            Rlgl.Vertex3f(p.X + r, y, p.Z + r);
            Rlgl.TexCoord2f(1f, 0f);
            Rlgl.Vertex3f(p.X + r, y, p.Z - r);
            quads++;
        }

        TranslucentQuads.End();
        stats.Shadows += quads;
        stats.DrawCalls += TranslucentQuads.DrawsFor(quads);
    }

    public void Dispose() => RL.UnloadTexture(_texture);
}
