/*
 * Builds a headless host that logs into memory and sets the process-wide debug switch for one
 * test, then restores the switch on dispose.
 */
using Engine.Hosting;
using Engine.Logging;
using Zel.Foundation.Log;

namespace Zel.Foundation.Tests.Support;

/// <summary>A headless world whose log lines land in memory; optionally with the loggers switched on.</summary>
public class FoundationFixture : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the switch's value from
    /// before the constructor changes it.
    /// </summary>
    private readonly bool _debugModeBefore = ZelLog.IsDebugModeOn;

    public FoundationFixture(bool debugMode = true)
    {
        Host = new HeadlessHost(log: new EngineLog(Sink));
        ZelLog.IsDebugModeOn = debugMode;
    }

    public MemoryLogSink Sink { get; } = new();

    public HeadlessHost Host { get; }

    public IEnumerable<string> Errors => Sink.At(LogLevel.Error).Select(e => e.Text);

    public virtual void Dispose()
    {
        ZelLog.IsDebugModeOn = _debugModeBefore;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
