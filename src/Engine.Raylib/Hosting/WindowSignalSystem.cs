using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Hosting;

/// <summary>
/// Turns what happened to the window since the last frame into the app's signals: focus, minimise (pause),
/// size and dpi; and applies the frame rate, vsync, fullscreen and cursor visibility the game asked for. The
/// window keys (Escape, F11, F12) are <see cref="WindowShortcuts"/>, read from the input model.
/// </summary>
internal sealed class WindowSignalSystem(FramePresenter presenter) : IWorldSystem
{
    private int _appliedFrameRate = int.MinValue;
    private int _appliedVSync = -1;
    private bool _fullscreen;
    private bool _cursorVisible = true;

    public void Run(World world, FramePhase phase)
    {
        var window = AppWindow.For(world);
        window.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight(), MonitorDpi());
        world.SetApplicationFocus(RL.IsWindowFocused());
        world.SetApplicationPaused(RL.IsWindowMinimized());
        Apply(window);
        ApplyCursor(InputState.For(world).CursorVisible);
    }

    /// <summary>The density of the window's monitor from its physical width; 96 where the window library reports none.</summary>
    internal static float MonitorDpi()
    {
        var monitor = RL.GetCurrentMonitor();
        return DisplayDensity.FromPhysicalWidth(RL.GetMonitorWidth(monitor), RL.GetMonitorPhysicalWidth(monitor));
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

    private void Apply(AppWindow window)
    {
        if (window.TargetFrameRate != _appliedFrameRate)
        {
            _appliedFrameRate = window.TargetFrameRate;
            presenter.SetTargetFrameRate(_appliedFrameRate);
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
