using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Hosting;

/// <summary>
/// Turns what happened to the window since the last frame into the app's signals: focus, minimise (pause),
/// size and dpi; Escape as the back action, F11 fullscreen, F12 a screenshot; and applies the frame rate,
/// vsync and fullscreen the game asked for.
/// </summary>
internal sealed class WindowSignalSystem : IWorldSystem
{
    private readonly string _screenshotFolder;
    private int _appliedFrameRate = int.MinValue;
    private int _appliedVSync = -1;
    private bool _fullscreen;
    private bool _cursorVisible = true;

    public WindowSignalSystem(string dataFolder) => _screenshotFolder = Path.Combine(dataFolder, "Screenshots");

    public void Run(World world, FramePhase phase)
    {
        var window = AppWindow.For(world);
        var dpi = RL.GetWindowScaleDPI().Y * 96f;
        window.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight(), dpi);
        world.SetApplicationFocus(RL.IsWindowFocused());
        world.SetApplicationPaused(RL.IsWindowMinimized());
        HandleKeys(world, window);
        Apply(window);
        ApplyCursor(InputState.For(world).CursorVisible);
    }

    private void ApplyCursor(bool visible)
    {
        if (visible == _cursorVisible)
            return;
        _cursorVisible = visible;
        if (visible)
            RL.ShowCursor();
        else
            RL.HideCursor();
    }

    private void HandleKeys(World world, AppWindow window)
    {
        if (RL.IsKeyPressed(KeyboardKey.Escape))
            window.RaiseBackRequested();
        if (RL.IsKeyPressed(KeyboardKey.F11))
            window.IsFullscreen = !window.IsFullscreen;
        if (RL.IsKeyPressed(KeyboardKey.F12))
            window.RequestScreenshot(Path.Combine(_screenshotFolder, $"YardDash-{world.Time.UtcNow:yyyyMMdd-HHmmss-fff}.png"));
    }

    private void Apply(AppWindow window)
    {
        if (window.TargetFrameRate != _appliedFrameRate)
        {
            _appliedFrameRate = window.TargetFrameRate;
            RL.SetTargetFPS(Math.Max(0, _appliedFrameRate));
        }

        if (window.VSyncCount != _appliedVSync)
        {
            _appliedVSync = window.VSyncCount;
            if (_appliedVSync > 0)
                RL.SetWindowState(ConfigFlags.VSyncHint);
            else
                RL.ClearWindowState(ConfigFlags.VSyncHint);
        }

        if (window.IsFullscreen != _fullscreen)
        {
            _fullscreen = window.IsFullscreen;
            RL.ToggleBorderlessWindowed();
        }
    }
}
