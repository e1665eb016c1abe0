using System.Globalization;

namespace YardDash;

/// <summary>
/// The executable's own flags: --demo (the demo yard instead of the game), --art-preview (the art library), --frames N (stop after N frames, windowed or headless) and --screenshot PATH
/// (save the last windowed frame). Settings flags (--section.key=value, --headless, --offline) are read by the
/// settings store from the same arguments.
/// </summary>
public sealed record LaunchOptions
{
    public const string Usage = "Usage: YardDash [--demo | --art-preview] [--headless] [--frames N] [--screenshot PATH] [--section.key=value …]\n" +
        "       YardDash " + Autoplay.AutoplayOptions.Usage + " [--storage.dataFolder=DIR]";

    public bool ShowHelp { get; init; }

    /// <summary>Opens the window on the demo yard instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>Opens the window on the art library's preview scene instead of the game.</summary>
    public bool ArtPreview { get; init; }

    /// <summary>Frames to run before stopping; null runs until the window closes (or a headless run's default length).</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Reads the flags; a flag without a usable value gives a message for the user instead.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new LaunchOptions { ShowHelp = args.Contains("--help") || args.Contains("-h"), ArtPreview = args.Contains("--art-preview"), Demo = args.Contains("--demo") };
        var frames = ValueOf(args, "--frames", ref error);
        if (frames is not null)
        {
            if (int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
                options = options with { Frames = n };
            else
                error ??= $"--frames needs a whole number of frames above 0, not '{frames}'.";
        }

        var screenshot = ValueOf(args, "--screenshot", ref error);
        return screenshot is null ? options : options with { ScreenshotPath = screenshot };
    }

    private static string? ValueOf(IReadOnlyList<string> args, string flag, ref string? error)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] != flag)
                continue;
            if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                return args[i + 1];
            error ??= $"{flag} needs a value.";
            return null;
        }

        return null;
    }
}
