using Engine.Logging;

namespace Zel.Foundation.Log;

/// <summary>
/// A component's own logger: formats "[Component] [context]: text", filters by its threshold and writes to the
/// engine log. Everything stays silent until the host turns <see cref="IsDebugModeOn"/> on.
/// </summary>
public sealed class ZelLog
{
    private string? _componentName;

    public ZelLog(string? componentName, DebugLevels debugLevel)
    {
        _componentName = componentName;
        DebugLevel = debugLevel;
    }

    /// <summary>The process-wide output switch; off at start, and nothing in the frameworks turns it on.</summary>
    public static bool IsDebugModeOn { get; set; }

    /// <summary>The threshold; may change at any time and affects this logger only.</summary>
    public DebugLevels DebugLevel { get; set; }

    /// <summary>"[Name] " for a named logger, empty otherwise; setting stores the plain name.</summary>
    public string ComponentName
    {
        get => string.IsNullOrEmpty(_componentName) ? string.Empty : $"[{_componentName}] ";
        set => _componentName = value;
    }

    public void Debug(string text, string? prefix = "")
    {
        if (DebugLevel <= DebugLevels.Debug)
            ShowLog(text, DebugLevels.Debug, prefix);
    }

    public void Info(string text, string? prefix = "")
    {
        if (DebugLevel <= DebugLevels.Info)
            ShowLog(text, DebugLevels.Info, prefix);
    }

    public void Warning(string text, string? prefix = "")
    {
        if (DebugLevel <= DebugLevels.Warning)
            ShowLog(text, DebugLevels.Warning, prefix);
    }

    public void Error(string text, string? prefix = "")
    {
        if (DebugLevel <= DebugLevels.Error)
            ShowLog(text, DebugLevels.Error, prefix);
    }

    private void ShowLog(string text, DebugLevels level, string? prefix)
    {
        var context = string.IsNullOrEmpty(prefix) ? string.Empty : "[" + prefix + "]";
        var line = ComponentName + context + ": " + text;
        if (!IsDebugModeOn)
            return;
        var log = EngineLog.Current;
        switch (level)
        {
            case DebugLevels.Debug:
                log.Warning("[DEBUG] " + line);
                break;
            case DebugLevels.Info:
                log.Info(line);
                break;
            case DebugLevels.Warning:
                log.Warning(line);
                break;
            default:
                log.Error(line);
                break;
        }
    }
}
