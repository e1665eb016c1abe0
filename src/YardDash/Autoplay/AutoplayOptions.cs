/*
 * Turns command-line arguments into the settings of an autoplay run, or into a single message
 * saying what is wrong with them. Parse checks in order that autoplay is asked for, that it is
 * headless and that a level count is given, then reads the two optional flags. Value looks up each
 * flag that takes a value and writes to the same error variable, so the first problem found is the
 * one reported.
 */
using System.Globalization;

namespace YardDash.Autoplay;

/// <summary>The headless autoplay's flags: --levels N (required), --seed S (default 1) and --skill P in [0, 1] (default 0.9).</summary>
public sealed record AutoplayOptions(int Levels, int Seed = AutoplayOptions.DefaultSeed, double Skill = AutoplayOptions.DefaultSkill)
{
    public const int DefaultSeed = 1;
    public const double DefaultSkill = 0.9;
    public const string Usage = "--headless --autoplay --levels N [--seed S] [--skill P]";

    /// <summary>Null without --autoplay; otherwise the options, or null with a message for the user.</summary>
    public static AutoplayOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        error = null;
        if (!args.Contains("--autoplay"))
            return null;
        if (!args.Contains("--headless"))
        {
            error = "--autoplay runs without a window: add --headless.";
            return null;
        }

        // Value gives null both for an absent flag and for one without a value; only the error
        // tells them apart, so it is checked before the null.
        var levels = Value(args, "--levels", ref error);
        if (error is not null)
            return null;
        if (levels is null)
        {
            error = "--autoplay needs --levels N, the number of levels to play.";
            return null;
        }

        // Digits only: "+5", "-3" and numbers too large for an int fail to parse, while "0" parses
        // and fails the count check.
        if (!int.TryParse(levels, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count <= 0)
        {
            error = $"--levels needs a whole number of levels above 0, not '{levels}'.";
            return null;
        }

        var seed = DefaultSeed;
        if (Value(args, "--seed", ref error) is { } seedText && !int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
            error = $"--seed needs a whole number, not '{seedText}'.";
        var skill = DefaultSkill;
        // The style allows no sign, so "-0.1" fails to parse; "1.5" parses and fails the upper
        // bound. A seed message already set is kept.
        if (Value(args, "--skill", ref error) is { } skillText
            && (!double.TryParse(skillText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out skill) || skill > 1))
            error ??= $"--skill needs a probability from 0 to 1, not '{skillText}'.";
        return error is null ? new AutoplayOptions(count, seed, skill) : null;
    }

    private static string? Value(IReadOnlyList<string> args, string flag, ref string? error)
    {
        // The first occurrence of the flag decides, even when a later one has a value.
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] != flag)
                continue;
            // A negative seed is a value, not a flag.
            if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                return args[i + 1];
            error ??= $"{flag} needs a value.";
            return null;
        }

        return null;
    }
}
