using Engine.Core;

namespace Engine.Raylib.Hosting;

/// <summary>Something drawn over the 3D picture at the window's full resolution (the UI canvases).</summary>
public interface IScreenLayer
{
    void Draw(World world, int width, int height);
}
