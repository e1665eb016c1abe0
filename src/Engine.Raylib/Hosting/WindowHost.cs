using Engine.Audio;
using Engine.Configuration;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Input;
using Engine.Raylib.Audio;
using Engine.Raylib.Input;
using Engine.Raylib.Rendering;
using Engine.Raylib.UI;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Hosting;

/// <summary>
/// Runs a world in a native window: one world frame per window frame on the system clock, drawing in the
/// world's render phase. Closing the window quits the world (quit calls run, stores save). Raylib keeps one
/// window per process, so only one host can be open at a time.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private static int _open;
    private readonly World _world;
    private readonly WindowOptions _options;
    private readonly RenderSystem _render;
    private readonly WindowSignalSystem _signals;
    private readonly UiRenderer _ui;
    private readonly WindowShortcuts _shortcuts;
    private readonly AudioShortcuts _audioShortcuts;
    private readonly RaylibAudioBackend _audio;
    private bool _disposed;

    public WindowHost(World world, WindowOptions? options = null)
    {
        if (Interlocked.Exchange(ref _open, 1) == 1)
            throw new InvalidOperationException("A window is already open in this process; Raylib drives one window at a time.");
        _world = world;
        _options = options ?? new WindowOptions();
        try
        {
            var settings = SettingsStore.For(world);
            // Without a display the native window library fails deep inside its start-up (it can even crash the
            // process), so the missing display is reported before it is asked.
            if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                throw new NoDisplayException();
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow;
            if ((_options.VSyncCount ?? (settings.Window.VSync ? 1 : 0)) > 0)
                flags |= ConfigFlags.VSyncHint;
            RL.SetConfigFlags(flags);
            RL.InitWindow(_options.Width ?? settings.Window.Width, _options.Height ?? settings.Window.Height, _options.Title ?? settings.App.Name);
            if (!RL.IsWindowReady())
                throw new InvalidOperationException("The window could not be opened (is a display available? DISPLAY is '" + Environment.GetEnvironmentVariable("DISPLAY") + "').");
            RL.SetExitKey(KeyboardKey.Null);
            var window = AppWindow.For(world);
            window.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight(), WindowSignalSystem.MonitorDpi());
            window.IsFullscreen = _options.Fullscreen ?? settings.Window.Fullscreen;
            ApplyDisplaySettings(world, window);
            var presenter = new FramePresenter();
            _render = new RenderSystem(presenter);
            _ui = new UiRenderer();
            _render.AddLayer(_ui);
            InputState.For(world).Source = new RaylibInputSource();
            _signals = new WindowSignalSystem(presenter);
            _shortcuts = WindowShortcuts.Install(world, Path.Combine(_options.DataFolder ?? settings.DataFolder, "Screenshots"), settings.App.Name);
            _audio = new RaylibAudioBackend();
            AudioService.For(world).Backend = _audio;
            _audioShortcuts = AudioShortcuts.Install(world);
            world.AddSystem(FramePhase.Input, _signals, int.MinValue);
            world.AddSystem(FramePhase.Render, _render, int.MaxValue);
        }
        catch
        {
            _audio?.Dispose();
            if (RL.IsWindowReady())
                RL.CloseWindow();
            Interlocked.Exchange(ref _open, 0);
            throw;
        }
    }

    /// <summary>
    /// The display service now reports this window, and the frame rate, vsync and resolution the game (or the
    /// settings) chose take effect; explicit options win over both.
    /// </summary>
    private void ApplyDisplaySettings(World world, AppWindow window)
    {
        var display = DisplayService.UseHost(world, new RaylibDisplayHost(window));
        if (_options.TargetFrameRate is { } frameRate)
            display.TargetFrameRate = frameRate;
        if (_options.VSyncCount is { } vSync)
            display.VSyncCount = vSync;
        if (_options.RenderScale is { } scale)
            display.SetResolution(Math.Max(1, (int)MathF.Round(window.Width * scale)), window.Height, window.IsFullscreen);
    }

    /// <summary>What the last frame drew.</summary>
    public RenderStats Stats => _render.Stats;

    /// <summary>The 3D scene's renderer, for tests and benchmarks that switch its batching.</summary>
    internal SceneRenderer Scene => _render.Scene;

    /// <summary>UI images and labels drawn in the last frame.</summary>
    public int UiGraphicsDrawn => _ui.GraphicsDrawn;

    public int FramesRun { get; private set; }

    /// <summary>Adds a layer drawn over the 3D picture; layers draw in the order they were added.</summary>
    public void AddLayer(IScreenLayer layer) => _render.AddLayer(layer);

    /// <summary>Runs frames until the window closes, the world quits, or the frame budget is spent.</summary>
    public void Run()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        while (!_world.QuitRequested && (_options.MaxFrames is not { } max || FramesRun < max))
        {
            if (RL.WindowShouldClose())
            {
                _world.Close();
                break;
            }

            RunFrame();
        }
    }

    /// <summary>Runs one world frame (which draws and shows it).</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _world.Step();
        FramesRun++;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _world.RemoveSystem(_render);
        _world.RemoveSystem(_signals);
        _world.RemoveSystem(_shortcuts);
        _world.RemoveSystem(_audioShortcuts);
        if (ReferenceEquals(AudioService.For(_world).Backend, _audio))
            AudioService.For(_world).Backend = null;
        _audio.Dispose();
        if (InputState.For(_world).Source is RaylibInputSource)
            InputState.For(_world).Source = null;
        _ui.Dispose();
        _render.Dispose();
        RL.CloseWindow();
        Interlocked.Exchange(ref _open, 0);
    }
}
