using Raylib_cs;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The batch state for see-through textured quads in the 3D pass (shadows, particles): depth is tested but not
/// written, both faces draw, and the batch is flushed on both sides so the state covers exactly these quads.
/// </summary>
internal static class TranslucentQuads
{
    /// <summary>Quads Raylib's default batch holds on desktop GL; a fuller batch is flushed, one more draw.</summary>
    public const int QuadsPerDraw = 8192;

    /// <summary>The draw calls that <paramref name="quads"/> quads between one begin and end cost.</summary>
    public static int DrawsFor(int quads) => quads <= 0 ? 0 : 1 + (quads - 1) / QuadsPerDraw;

    public static void Begin(uint textureId)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }
}
