namespace Zel.Foundation.Log;

/// <summary>Severity thresholds of a <see cref="ZelLog"/>; a message passes when the logger's level is at most its own.</summary>
public enum DebugLevels
{
    None = 0,
    Debug = 5,
    Info = 10,
    Warning = 20,
    Exception = 30,
    Error = 40,
    Special = 50,
}
