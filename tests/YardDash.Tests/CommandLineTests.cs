/*
 * Starts the built program in a process of its own and checks its exit code and both output
 * streams. Run does the work for each test: it passes the arguments, points the data folder at a
 * temporary path, reads the streams and puts a limit on the time.
 */
using System.Diagnostics;

namespace YardDash.Tests;

/// <summary>The executable as a user starts it: a real process with its arguments, its output and exit code.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Only a path, with a fresh GUID so that runs never share data; nothing is created here, which
    /// is why Dispose first checks that the folder exists.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "yarddash-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The expected times follow from 60 frames to the second: 120 frames are 2.00 s. Without
    /// --frames the run lasts 180 frames, or 3.00 s.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 120", "Ran 120 frames (2.00 s of game time)")]
    [InlineData("--frames 7 --headless", "Ran 7 frames")]
    [InlineData("--window.headless=true --frames 30", "Ran 30 frames")]
    [InlineData("--headless", "Ran 180 frames (3.00 s of game time)")]
    public void Headless_RunsTheFramesAsked(string arguments, string expected)
    {
        var (exitCode, output, error) = Run(arguments);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
        Assert.Contains(expected, output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--headless --frames 0", "--frames needs a whole number of frames above 0, not '0'.")]
    [InlineData("--headless --frames many", "not 'many'")]
    [InlineData("--frames", "--frames needs a value.")]
    [InlineData("--screenshot --frames 3", "--screenshot needs a value.")]
    public void AFlagWithoutAUsableValue_IsRefusedWithTheUsage(string arguments, string message)
    {
        var (exitCode, output, error) = Run(arguments);

        // A refused command line exits with 2 and explains itself on the error stream; the output
        // must not report any frames as run.
        Assert.Equal(2, exitCode);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.Contains("Usage: YardDash", error, StringComparison.Ordinal);
        Assert.DoesNotContain("Ran ", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Splits the arguments at each space, so a single argument cannot contain one.
    /// </summary>
    private (int ExitCode, string Output, string Error) Run(string arguments)
    {
        // The streams can be redirected only with the shell left out, and dotnet has to be found
        // on the path.
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "YardDash.dll"));
        foreach (var argument in arguments.Split(' '))
            start.ArgumentList.Add(argument);
        // Nothing the run stores may land in the user's own data folder.
        start.Environment["YARDDASH_STORAGE__DATAFOLDER"] = _data;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        // Both reads start before the wait: a process that fills a pipe nobody empties would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            // Takes child processes down as well, so a hung run leaves nothing behind.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"YardDash {arguments} did not end within a minute.");
        }

        // The process has exited by now, so the results wait only for the last of the output to be
        // read.
        return (process.ExitCode, output.Result, error.Result);
    }
}
