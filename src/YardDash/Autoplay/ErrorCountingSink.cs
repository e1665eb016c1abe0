using Engine.Logging;

namespace YardDash.Autoplay;

/// <summary>Counts error lines and passes warnings and errors on to the error stream; the rest stays quiet.</summary>
public sealed class ErrorCountingSink(TextWriter errors) : ILogSink
{
    public int Errors { get; private set; }

    public string? FirstError { get; private set; }

    public void Write(LogLevel level, string text)
    {
        if (level < LogLevel.Warning)
            return;
        if (level >= LogLevel.Error)
        {
            Errors++;
            FirstError ??= text;
        }

        errors.WriteLine($"{level}: {text}");
    }
}
