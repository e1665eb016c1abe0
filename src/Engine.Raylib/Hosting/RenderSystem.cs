using Engine.Core;
using Engine.Hosting;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Hosting;

/// <summary>
/// The world's render phase on a window: the scene into the scaled target, the target over the window, the
/// screen layers (UI) on top, a pending screenshot, then the frame is shown (which also waits for the target
/// frame rate and polls input).
/// </summary>
internal sealed class RenderSystem : IWorldSystem, IDisposable
{
    private readonly SceneRenderer _scene = new();
    private readonly SceneTarget _target = new();
    private readonly List<IScreenLayer> _layers = [];

    public RenderStats Stats => _scene.Stats;

    public void AddLayer(IScreenLayer layer) => _layers.Add(layer);

    public void Run(World world, FramePhase phase)
    {
        var window = AppWindow.For(world);
        _target.Ensure(window.RenderWidth, window.RenderHeight);
        RL.BeginDrawing();
        try
        {
            RL.BeginTextureMode(_target.Texture);
            try
            {
                _scene.Draw(world, _target.Width, _target.Height);
            }
            finally
            {
                RL.EndTextureMode();
            }

            RL.ClearBackground(Raylib_cs.Color.Black);
            _target.Present(window.Width, window.Height);
            foreach (var layer in _layers)
                layer.Draw(world, window.Width, window.Height);
            TakePendingScreenshot(world, window);
        }
        finally
        {
            RL.EndDrawing();
        }
    }

    private static void TakePendingScreenshot(World world, AppWindow window)
    {
        if (window.PendingScreenshot is not { } path)
            return;
        if (Screenshots.SaveWindow(path))
        {
            world.Log.Info($"Screenshot saved to {path}");
            window.CompleteScreenshot(path);
        }
        else
        {
            world.Log.Error($"The screenshot could not be written to {path}.");
            window.CompleteScreenshot(null);
        }
    }

    public void Dispose()
    {
        _scene.Dispose();
        _target.Dispose();
    }
}
