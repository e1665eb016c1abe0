using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Rendering;

/// <summary>
/// The desktop's window keys, read from the input model right after it samples the keyboard: Escape is the
/// device back action, F11 toggles fullscreen, F12 asks for a screenshot named by the app and the time into a folder.
/// </summary>
public sealed class WindowShortcuts : IWorldSystem
{
    public const int SystemOrder = InputState.SystemOrder + 1;
    private readonly string _screenshotFolder;
    private readonly string _appName;

    private WindowShortcuts(string screenshotFolder, string appName)
    {
        _screenshotFolder = screenshotFolder;
        _appName = appName;
    }

    /// <summary>
    /// Hooks the keys into a world's input phase; screenshots go to <paramref name="screenshotFolder"/> as
    /// "&lt;app name&gt;-&lt;UTC time&gt;.png".
    /// </summary>
    public static WindowShortcuts Install(World world, string screenshotFolder, string appName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(screenshotFolder);
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        var shortcuts = new WindowShortcuts(screenshotFolder, appName);
        InputState.For(world);
        world.AddSystem(FramePhase.Input, shortcuts, SystemOrder);
        return shortcuts;
    }

    public void Run(World world, FramePhase phase)
    {
        var input = InputState.For(world);
        var window = AppWindow.For(world);
        if (input.GetKeyDown(Key.Escape))
            window.RaiseBackRequested();
        if (input.GetKeyDown(Key.F11))
            window.IsFullscreen = !window.IsFullscreen;
        if (input.GetKeyDown(Key.F12))
            window.RequestScreenshot(Path.Combine(_screenshotFolder, $"{_appName}-{world.Time.UtcNow:yyyyMMdd-HHmmss-fff}.png"));
    }
}
