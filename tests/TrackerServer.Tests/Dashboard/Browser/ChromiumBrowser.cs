using System.Diagnostics;
using System.Text.Json.Nodes;

namespace TrackerServer.Tests.Dashboard.Browser;

/// <summary>
/// A headless Chromium started for a test, with a fresh profile, driven over the DevTools protocol. Each page
/// opens in a browser context of its own, so pages share no cookies.
/// </summary>
internal sealed class ChromiumBrowser : IAsyncDisposable
{
    /// <summary>How long the browser may take to start or a page to load before the test gives up (a hang guard, not a measurement).</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly string _profile;

    private ChromiumBrowser(Process process, string profile, DevToolsConnection connection)
    {
        _process = process;
        _profile = profile;
        Connection = connection;
    }

    public DevToolsConnection Connection { get; }

    public static async Task<ChromiumBrowser> LaunchAsync()
    {
        var executable = ChromiumLocator.Find();
        var profile = Path.Combine(Path.GetTempPath(), $"yarddash-chromium-{Guid.NewGuid():N}");
        Directory.CreateDirectory(profile);
        var start = new ProcessStartInfo(executable)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var argument in Arguments(profile)) start.ArgumentList.Add(argument);
        var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {executable}.");
        process.ErrorDataReceived += (_, _) => { };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        try
        {
            using var patience = new CancellationTokenSource(Patience);
            var endpoint = await WaitForDevToolsAsync(process, profile, patience.Token);
            var connection = await DevToolsConnection.ConnectAsync(endpoint, patience.Token);
            return new ChromiumBrowser(process, profile, connection);
        }
        catch
        {
            Stop(process);
            TryDelete(profile);
            throw;
        }
    }

    private static IEnumerable<string> Arguments(string profile)
    {
        yield return "--headless";
        yield return "--disable-gpu";
        yield return "--no-first-run";
        yield return "--no-default-browser-check";
        yield return "--disable-background-networking";
        yield return "--disable-component-update";
        yield return "--disable-sync";
        yield return "--disable-dev-shm-usage";
        yield return "--remote-debugging-port=0";
        yield return "--user-data-dir=" + profile;
        // Chromium's sandbox cannot start as root (containers, CI); as any other user it stays on.
        if (Environment.UserName == "root") yield return "--no-sandbox";
        yield return "about:blank";
    }

    // The browser writes the port and path it listens on to this file of its profile once it is ready.
    private static async Task<Uri> WaitForDevToolsAsync(Process process, string profile, CancellationToken cancellationToken)
    {
        var portFile = Path.Combine(profile, "DevToolsActivePort");
        while (true)
        {
            if (process.HasExited)
                throw new InvalidOperationException($"Chromium exited with code {process.ExitCode} before it opened its DevTools port.");
            if (File.Exists(portFile))
            {
                var lines = (await File.ReadAllLinesAsync(portFile, cancellationToken)).Where(l => l.Length > 0).ToArray();
                if (lines.Length >= 2) return new Uri($"ws://127.0.0.1:{lines[0]}{lines[1]}");
            }
            await Task.Delay(50, cancellationToken);
        }
    }

    /// <summary>A new tab in a new browser context (its own cookie jar), attached for commands.</summary>
    public async Task<BrowserPage> NewPageAsync()
    {
        var context = await Connection.SendAsync("Target.createBrowserContext", new JsonObject { ["disposeOnDetach"] = true });
        var contextId = context["browserContextId"]!.GetValue<string>();
        var target = await Connection.SendAsync("Target.createTarget",
            new JsonObject { ["url"] = "about:blank", ["browserContextId"] = contextId });
        var attached = await Connection.SendAsync("Target.attachToTarget",
            new JsonObject { ["targetId"] = target["targetId"]!.GetValue<string>(), ["flatten"] = true });
        return await BrowserPage.OpenAsync(Connection, attached["sessionId"]!.GetValue<string>());
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            await Connection.SendAsync("Browser.close", cancellationToken: patience.Token);
        }
        catch (Exception e) when (e is InvalidOperationException or OperationCanceledException)
        {
            // It is stopped below either way.
        }
        await Connection.DisposeAsync();
        Stop(_process);
        TryDelete(_profile);
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.WaitForExit(TimeSpan.FromSeconds(10))) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
