using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace TrackerServer.Tests;

/// <summary>Keeps every log line of a server started in a test, with its level and whether it carried an exception.</summary>
public sealed class LogCapture : ILoggerProvider
{
    private readonly ConcurrentQueue<LoggedLine> _entries = new();

    /// <summary>The formatted texts, in order.</summary>
    public IReadOnlyCollection<string> Lines => [.. _entries.Select(e => e.Text)];

    public IReadOnlyCollection<LoggedLine> Entries => _entries;

    public ILogger CreateLogger(string categoryName) => new Logger(_entries);

    public void Dispose()
    {
    }

    private sealed class Logger(ConcurrentQueue<LoggedLine> entries) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            entries.Enqueue(new LoggedLine(logLevel, formatter(state, exception), exception));
    }
}

/// <summary>One captured log line.</summary>
public sealed record LoggedLine(LogLevel Level, string Text, Exception? Exception);
