using Engine.Configuration;
using Engine.Raylib.Hosting;
using YardDash.Demo;

// Modes: (none) opens the window, --demo the demo scene in the window, --headless (or the "window:headless"
// setting) a few seconds without one.
// --frames N stops after N frames; --screenshot PATH saves the last one.
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("Usage: YardDash [--demo] [--headless] [--frames N] [--screenshot PATH]");
    return 0;
}

if (SettingsStore.Load(SettingsSources.ForProcess(args)).Window.Headless)
    return DemoApp.RunHeadless(seconds: 3.0, Console.Out);

var frames = int.TryParse(ValueOf("--frames"), out var n) && n > 0 ? n : (int?)null;
try
{
    return DemoApp.RunWindowed(new WindowOptions { MaxFrames = frames }, ValueOf("--screenshot"));
}
catch (NoDisplayException e)
{
    Console.Error.WriteLine($"YardDash cannot open its window: {e.Message}");
    Console.Error.WriteLine("Start it from a desktop session, or run it without a window: dotnet run --project src/YardDash -- --headless");
    return 2;
}

string? ValueOf(string flag)
{
    var i = Array.IndexOf(args, flag);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
