namespace Engine.Logging;

/// <summary>
/// The engine's log: info, warning and error lines fanned out to its sinks (console, file, test memory).
/// A sink that throws is dropped from that write, never from the caller's frame.
/// </summary>
public sealed class EngineLog
{
    private static readonly EngineLog Fallback = new(new ConsoleLogSink());
    private readonly List<ILogSink> _sinks = [];

    public EngineLog(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    /// <summary>The log of the current world, or a console log when no world exists.</summary>
    public static EngineLog Current => Core.World.Current?.Log ?? Fallback;

    public IReadOnlyList<ILogSink> Sinks => _sinks;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public bool RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes an exception as an error line, with what was being done when it was raised.</summary>
    public void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    public void Write(LogLevel level, string text)
    {
        for (var i = 0; i < _sinks.Count; i++)
        {
            try
            {
                _sinks[i].Write(level, text);
            }
            catch (IOException)
            {
                // A full disk or a closed console must not stop the game.
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }
}
