namespace Engine.Logging;

/// <summary>Receives every line written to an <see cref="EngineLog"/>, on the thread that wrote it.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}
