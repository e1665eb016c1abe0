namespace Tests.Shared.Rendering;

/// <summary>
/// Runs a window's work on a thread of its own and waits a bounded time: the native window library wants its one
/// window opened and driven from one thread, and a window that hangs must fail the test rather than stall the run.
/// </summary>
public static class WindowThread
{
    /// <summary>Whether the work finished within the limit; what it threw, if anything, comes back as the failure.</summary>
    public static bool Run(Action work, TimeSpan limit, out Exception? failure, string name = "Raylib window")
    {
        Exception? thrown = null;
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
#pragma warning disable CA1031 // The window thread hands every failure back to the test.
            catch (Exception e)
#pragma warning restore CA1031
            {
                thrown = e;
            }
        }) { IsBackground = true, Name = name };
        thread.Start();
        var finished = thread.Join(limit);
        failure = finished ? thrown : null;
        return finished;
    }

    /// <summary>Runs a fixture's window work and throws, naming the window, when it fails or overruns the limit.</summary>
    public static void RunOrThrow(string window, Action work, TimeSpan limit, string name = "Raylib window")
    {
        if (!Run(work, limit, out var failure, name))
            throw new TimeoutException($"The {window} did not finish within {limit.TotalSeconds} s.");
        if (failure is not null)
            throw new InvalidOperationException($"The {window} failed: " + failure.Message, failure);
    }
}
