/*
 * Keeps one file open from construction to disposal and appends each log line with a UTC stamp
 * from the given clock, using the writer itself as the lock that Write and Dispose share.
 */
namespace Engine.Logging;

/// <summary>Appends time-stamped lines to a text file; the file is flushed after every line so a crash loses nothing.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly TimeProvider _clock;

    public FileLogSink(string path, TimeProvider clock)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // The folder must exist by now, since append mode creates a missing file but not its
        // directory.
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        _clock = clock;
        FilePath = path;
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string text)
    {
        var stamp = _clock.GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        // StreamWriter is not thread-safe; the lock keeps lines from different threads whole.
        lock (_writer)
            _writer.WriteLine($"{stamp} [{level}] {text}");
    }

    public void Dispose()
    {
        lock (_writer)
            _writer.Dispose();
    }
}
