using Engine.Configuration;
using Engine.Core;
using Engine.Raylib.Hosting;
using Engine.Rendering;

namespace YardDash.Composition.Scene;

/// <summary>Plays the game in a window: from the loading panel on, until the window closes or the game quits.</summary>
public static class GameWindow
{
    public static int Run(SettingsStore settings, WindowOptions options, GameSceneContent content, string? screenshotPath = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var world = new World();
        GameApp.ComposeGame(world, settings, content);
        using (var host = new WindowHost(world, options with { MaxFrames = screenshotPath is null ? options.MaxFrames : null }))
        {
            if (screenshotPath is null)
            {
                host.Run();
            }
            else
            {
                var frames = Math.Max(1, options.MaxFrames ?? 60);
                for (var i = 1; i < frames && !world.QuitRequested; i++)
                    host.RunFrame();
                AppWindow.For(world).RequestScreenshot(Path.GetFullPath(screenshotPath));
                host.RunFrame();
            }

            // A frame budget that ran out ends the game as a closed window does.
            world.Close();
            QuitWait.Run(world, host.RunFrame);
        }

        world.Dispose();
        return 0;
    }
}
