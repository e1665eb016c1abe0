/*
 * Runs the built server as a separate process and proves that it takes its settings from the
 * folder of its binary, not from the working directory. The test copies the binary into one
 * temporary folder, writes the settings beside it and starts it from a sibling folder. It then
 * reads the chosen address from the server's output and sends an initialize request that only the
 * configured game can satisfy. The process must be gone before Dispose deletes the temporary tree.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace TrackerServer.Tests;

/// <summary>The server binary run as a deployment runs it: from its own folder's files, started from anywhere.</summary>
public sealed partial class ContentRootTests : IDisposable
{
    private const int GameId = 5;
    private const string SecretKey = "content-root-secret-5";

    /// <summary>
    /// Unique per test instance, so parallel or aborted runs never share files. Nothing exists
    /// there until the test creates its folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"tracker-content-root-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Pooled connections in this process keep database files open, and Windows refuses to
        // delete an open file.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            // Cleanup is best effort: a locked file or a missing folder raises an IOException,
            // which must not fail a test that passed.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task The_server_started_from_another_folder_reads_the_settings_beside_its_binary()
    {
        var app = Directory.CreateDirectory(Path.Combine(_root, "app")).FullName;
        var elsewhere = Directory.CreateDirectory(Path.Combine(_root, "elsewhere")).FullName;
        CopyServerBinary(app);
        // Port 0 lets the system pick a free port, which is why the address has to be read from
        // the output. The Information level is needed too, as the listening line is logged at that
        // level. Backslashes in the path are doubled to stay valid JSON on Windows.
        File.WriteAllText(Path.Combine(app, "appsettings.json"), $$"""
            {
              "Logging": { "LogLevel": { "Default": "Information" } },
              "Kestrel": { "Endpoints": { "Http": { "Url": "http://127.0.0.1:0" } } },
              "Tracker": {
                "DatabasePath": "{{Path.Combine(_root, "data", "tracker.db").Replace("\\", "\\\\")}}",
                "DataFiles": 1,
                "Games": { "{{GameId}}": { "SecretKey": "{{SecretKey}}" } }
              }
            }
            """);

        using var server = Start(app, elsewhere);
        try
        {
            var address = await ListeningAddressAsync(server);
            Assert.StartsWith("http://127.0.0.1:", address); // the settings file's address, not the built-in localhost:5000

            using var http = new HttpClient { BaseAddress = new Uri(address) };
            using var form = new FormUrlEncodedContent(TestServer.FormFor(GameId, SecretKey, TestServer.InitializeFields("content-root")));
            using var response = await http.PostAsync("tracker/initialize", form);
            Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode); // the settings file's game
        }
        finally
        {
            // Disposing a Process only releases the handle and leaves the server running, so it is
            // killed here even when an assertion fails. Waiting for the exit lets go of its files
            // before Dispose deletes them.
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
        }
    }

    // What a deployment holds: the server's assembly, its runtime files, its libraries and this platform's native SQLite.
    private static void CopyServerBinary(string into)
    {
        var from = AppContext.BaseDirectory;
        foreach (var pattern in new[] { "TrackerServer.dll", "TrackerServer.deps.json", "TrackerServer.runtimeconfig.json", "Microsoft.Data.Sqlite.dll", "SQLitePCLRaw.*.dll" })
        {
            foreach (var file in Directory.GetFiles(from, pattern)) File.Copy(file, Path.Combine(into, Path.GetFileName(file)));
        }
        // Copies just the folder for this platform, such as linux-x64, when the output has one.
        // Otherwise the whole runtimes tree goes along and the host picks the matching entry.
        var native = Path.Combine(from, "runtimes", RuntimeInformation.RuntimeIdentifier);
        CopyFolder(Directory.Exists(native) ? native : Path.Combine(from, "runtimes"),
            Directory.Exists(native) ? Path.Combine(into, "runtimes", RuntimeInformation.RuntimeIdentifier) : Path.Combine(into, "runtimes"));
    }

    /// <summary>
    /// File.Copy without an overwrite flag throws if the target exists, so the destination must be
    /// fresh.
    /// </summary>
    private static void CopyFolder(string from, string into)
    {
        Directory.CreateDirectory(into);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(into, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(into, Path.GetFileName(folder)));
    }

    /// <summary>
    /// The child starts with a copy of this process's environment, so the removals below affect
    /// only the child. The names are listed first because a collection cannot be changed while it
    /// is enumerated.
    /// </summary>
    private static Process Start(string app, string workingDirectory)
    {
        // Reuses the dotnet host that runs the tests, if there is one, so both use the same
        // installation; otherwise dotnet is looked up on the PATH.
        var host = Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";
        var start = new ProcessStartInfo(host, [Path.Combine(app, "TrackerServer.dll")])
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Nothing from this machine's environment may choose the address or the settings instead of the file.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("ASPNETCORE_", StringComparison.Ordinal)
                                                                 || k is "DOTNET_ENVIRONMENT" or "DOTNET_URLS"
                                                                 || k.StartsWith("Tracker__", StringComparison.Ordinal)
                                                                 || k.StartsWith("Kestrel__", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(name);
        return Process.Start(start) ?? throw new InvalidOperationException("The server process did not start.");
    }

    private static async Task<string> ListeningAddressAsync(Process server)
    {
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(60)); // only against a hung test
        var output = new List<string>();
        try
        {
            // Ends in one of three ways: the listening line is found, the output closes because
            // the server stopped, or the guard expires.
            while (await server.StandardOutput.ReadLineAsync(guard.Token) is { } line)
            {
                output.Add(line);
                if (ListeningLine().Match(line) is { Success: true } match) return match.Groups[1].Value;
            }
        }
        catch (OperationCanceledException)
        {
        }
        // Read only after an exit, because reading to the end would block while a live server
        // holds the stream open.
        var errors = server.HasExited ? await server.StandardError.ReadToEndAsync() : "";
        throw new Xunit.Sdk.XunitException("The server never said where it listens. Output:\n" + string.Join("\n", output) + "\n" + errors);
    }

    [GeneratedRegex(@"Now listening on: (\S+)")]
    private static partial Regex ListeningLine();
}
