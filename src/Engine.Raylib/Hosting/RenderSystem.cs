using Engine.Core;
using Engine.Hosting;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Hosting;

/// <summary>
/// The world's render phase on a window: the scene (into the scaled target and then over the window, or straight
/// to the window at full scale), the screen layers (UI) on top, a pending screenshot, then the frame is shown
/// (which also waits for the target frame rate and polls input).
/// </summary>
internal sealed class RenderSystem(FramePresenter presenter) : IWorldSystem, IDisposable
{
    private readonly SceneRenderer _scene = new();
    private readonly SceneTarget _target = new();
    private readonly List<IScreenLayer> _layers = [];

    public RenderStats Stats => _scene.Stats;

    public SceneRenderer Scene => _scene;

    public void AddLayer(IScreenLayer layer) => _layers.Add(layer);

    public void Run(World world, FramePhase phase)
    {
        var window = AppWindow.For(world);
        var direct = window.RenderWidth == window.Width && window.RenderHeight == window.Height;
        if (!direct)
            DrawSceneToTarget(world, window);
        RL.BeginDrawing();
        try
        {
            // At full scale the scene goes straight to the window: the copy through a texture would only cost.
            if (direct)
                _scene.Draw(world, window.Width, window.Height);
            else
                _target.Present(window.Width, window.Height);
            foreach (var layer in _layers)
                layer.Draw(world, window.Width, window.Height);
            TakePendingScreenshot(world, window);
        }
        finally
        {
            presenter.Present();
        }
    }

    private void DrawSceneToTarget(World world, AppWindow window)
    {
        _target.Ensure(window.RenderWidth, window.RenderHeight);
        RL.BeginTextureMode(_target.Texture);
        try
        {
            _scene.Draw(world, _target.Width, _target.Height);
        }
        finally
        {
            RL.EndTextureMode();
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
