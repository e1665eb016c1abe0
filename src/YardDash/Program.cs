using Engine.Configuration;
using Engine.Raylib.Hosting;
using YardDash;
using YardDash.Autoplay;
using YardDash.Composition;
using YardDash.Composition.Levels;
using YardDash.Composition.Scene;
using YardDash.Demo;

// Modes: (none) plays the game in a window, --demo opens it on the demo yard, --art-preview on the art library's
// preview; --headless (or the "window:headless" setting) runs the demo without one, and --headless --autoplay
// plays levels of the game unattended. --frames N stops after N frames; --screenshot PATH saves the last windowed frame.
var launch = LaunchOptions.Parse(args, out var error);
var autoplay = error is null ? AutoplayOptions.Parse(args, out error) : null;
if (error is not null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}

if (launch.ShowHelp)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}

var settings = SettingsStore.Load(GameApp.Sources(args));
GameSceneContent content = new(LevelContent.Register, LevelContent.ToolData, static camera => RaceCameraRig.Attach(camera.GameObject));
if (autoplay is not null)
    return AutoplayRun.Run(settings, autoplay, content, Console.Out, Console.Error);
if (settings.Window.Headless)
    return DemoApp.RunHeadless(settings, launch.Frames ?? DemoApp.DefaultHeadlessFrames, Console.Out);

try
{
    var options = new WindowOptions { MaxFrames = launch.Frames };
    if (launch.Demo || launch.ArtPreview)
        return DemoApp.RunWindowed(settings, options, launch.ScreenshotPath, launch.ArtPreview ? DemoApp.BuildArtPreview : null);
    return GameWindow.Run(settings, options, content, launch.ScreenshotPath);
}
catch (NoDisplayException e)
{
    Console.Error.WriteLine($"YardDash cannot open its window: {e.Message}");
    Console.Error.WriteLine("Start it from a desktop session, or run it without a window: dotnet run --project src/YardDash -- --headless");
    return 2;
}
