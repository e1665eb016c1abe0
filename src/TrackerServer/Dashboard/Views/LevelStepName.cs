using System.Globalization;

namespace TrackerServer.Dashboard.Views;

/// <summary>
/// Reads the level number out of a progress step name: the game's steps are "L" followed by the level with at
/// least three digits (L007, L123, L1234). Anything else a client sent is not a level.
/// </summary>
internal static class LevelStepName
{
    private const int MinDigits = 3;
    private const int MaxDigits = 9; // stays within a 32-bit level

    public static bool TryParse(string stepName, out int level)
    {
        level = 0;
        var digits = stepName.AsSpan(1);
        if (stepName.Length < 1 + MinDigits || stepName[0] != 'L' || digits.Length > MaxDigits) return false;
        foreach (var c in digits)
            if (c is < '0' or > '9') return false;
        level = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        return level >= 1;
    }
}
