using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The off-screen picture the 3D scene is drawn into, sized to the window times the render scale and
/// stretched over the window with bilinear filtering. It is rebuilt only when that size changes.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D _texture;
    private bool _loaded;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public RenderTexture2D Texture => _texture;

    public void Ensure(int width, int height)
    {
        if (_loaded && width == Width && height == Height)
            return;
        Release();
        _texture = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
        Width = width;
        Height = height;
        _loaded = true;
    }

    /// <summary>
    /// Draws the picture over the whole window (render textures are stored bottom-up, hence the flip). Blending is
    /// off: see-through particles and shadows lowered the picture's alpha, and the picture itself is opaque.
    /// </summary>
    public void Present(int windowWidth, int windowHeight)
    {
        var source = new Rectangle(0, 0, Width, -Height);
        var destination = new Rectangle(0, 0, windowWidth, windowHeight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(_texture.Texture, source, destination, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (!_loaded)
            return;
        RL.UnloadRenderTexture(_texture);
        _loaded = false;
    }

    public void Dispose() => Release();
}
