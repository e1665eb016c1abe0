using Engine.Configuration;
using Engine.Raylib.Hosting;
using YardDash;
using YardDash.Composition;
using YardDash.Demo;

// Modes: (none) or --demo opens the window on the demo yard, --art-preview on the art library's preview; --headless (or the "window:headless" setting) runs
// it without one. --frames N stops after N frames in either mode; --screenshot PATH saves the last windowed frame.
var launch = LaunchOptions.Parse(args, out var error);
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
if (settings.Window.Headless)
    return DemoApp.RunHeadless(settings, launch.Frames ?? DemoApp.DefaultHeadlessFrames, Console.Out);

try
{
    return DemoApp.RunWindowed(settings, new WindowOptions { MaxFrames = launch.Frames }, launch.ScreenshotPath, launch.ArtPreview ? DemoApp.BuildArtPreview : null);
}
catch (NoDisplayException e)
{
    Console.Error.WriteLine($"YardDash cannot open its window: {e.Message}");
    Console.Error.WriteLine("Start it from a desktop session, or run it without a window: dotnet run --project src/YardDash -- --headless");
    return 2;
}
