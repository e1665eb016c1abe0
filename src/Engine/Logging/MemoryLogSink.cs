namespace Engine.Logging;

/// <summary>Keeps every line in memory; used by tests to assert what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(LogLevel level, string text) => _entries.Add(new LogEntry(level, text));

    public void Clear() => _entries.Clear();

    public IEnumerable<LogEntry> At(LogLevel level) => _entries.Where(e => e.Level == level);
}
